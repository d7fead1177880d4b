namespace Runeway.Game.Tracks;

/// <summary>Performs a turn of <paramref name="value"/> on the given groups of nodes (installed by transformation spells).</summary>
public delegate void manipulatingDelegate(List<ManipulationData> transforms, float value);

/// <summary>Tells the track which part the player has just reached.</summary>
public delegate void onSetActive(ITransformable transformable);
