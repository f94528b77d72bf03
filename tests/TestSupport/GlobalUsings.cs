// The platform namespaces every file of this project reads.
global using Platform.Core;
