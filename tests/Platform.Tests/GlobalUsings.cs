// The platform namespaces every file of this project reads.
global using Platform.Animation;
global using Platform.Assets;
global using Platform.Audio;
global using Platform.Core;
global using Platform.Input;
global using Platform.Physics;
global using Platform.Rendering;
global using Platform.Rendering.Demo;
global using Platform.Rendering.Sdk;
global using Platform.Rendering.UI;
global using Platform.Sdk;
global using Platform.Sdk.Ads;
global using Platform.Sdk.Analytics;
global using Platform.Tween;
global using Platform.UI;
