// The platform namespaces every file of this project reads.
global using Platform.Rendering;
global using Platform.Routines;
global using Platform.SceneGraph;
global using Platform.Timing;
