// The platform namespaces every file of this project reads.
global using Platform.Core;
global using Platform.Input;
global using Platform.Rendering;
global using Platform.Rendering.Demo;
