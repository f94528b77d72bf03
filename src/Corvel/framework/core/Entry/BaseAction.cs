namespace Corvel.Core;

/// <summary>A callback bound to an owner (its target); two are equal when owner and method are equal.</summary>
public delegate void BaseAction();
