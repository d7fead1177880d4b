namespace Runeway.Game.Core;

/// <summary>An owner's action without arguments or result.</summary>
public delegate void defaultVoidDelegate();
