namespace Corvel.Core;

/// <summary>A callback with 2 argument(s), bound to an owner.</summary>
public delegate void BaseAction<in T1, in T2>(T1 arg1, T2 arg2);
