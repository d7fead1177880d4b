namespace Runeway.Game.Core;

/// <summary>An owner's action without arguments or result.</summary>
public delegate void defaultVoidDelegate();

#pragma warning disable CS8981 // the callback keeps its established lower-case name
/// <summary>What a hit-point holder's owner does when the holder reaches its death level.</summary>
public delegate void die();
#pragma warning restore CS8981

/// <summary>Told the change of a hit-point holder, negative for damage.</summary>
public delegate void changeHP(float hpDelta);
