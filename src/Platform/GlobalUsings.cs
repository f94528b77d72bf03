// The engine core every part of the platform stands on.
global using Platform.Diagnostics;
global using Platform.Persistence;
global using Platform.Routines;
global using Platform.SceneGraph;
global using Platform.Templates;
global using Platform.Timing;
