// The platform namespaces every file of this project reads.
global using Platform.Backends.Raylib;
global using Platform.Diagnostics;
global using Platform.Hosting;
global using Platform.Input;
global using Platform.Persistence;
global using Platform.Samples;
global using Platform.Rendering;
global using Platform.Routines;
global using Platform.SceneGraph;
global using Platform.Templates;
global using Platform.Timing;
