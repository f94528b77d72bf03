namespace Corvel.Core;

/// <summary>A callback with 4 argument(s), bound to an owner.</summary>
public delegate void BaseAction<in T1, in T2, in T3, in T4>(T1 arg1, T2 arg2, T3 arg3, T4 arg4);
