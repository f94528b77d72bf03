// The platform namespaces every file of this project reads.
global using Platform.Audio;
global using Platform.Core;
global using Platform.Rendering;
global using Platform.Rendering.UI;
global using Platform.Sdk.Ads;
global using Platform.Sdk.Analytics;
global using Platform.UI;
