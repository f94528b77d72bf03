namespace Corvel.Core;

/// <summary>A callback with 1 argument(s), bound to an owner.</summary>
public delegate void BaseAction<in T1>(T1 arg1);
