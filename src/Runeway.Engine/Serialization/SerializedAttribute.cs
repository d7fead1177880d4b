namespace Runeway.Engine.Serialization;

/// <summary>
/// Marks a non-public field as stored by <see cref="Json"/> (public fields are stored anyway).
/// Authored fields such as <c>[Serialized] private float _speed = 2f;</c> are read from data this way.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SerializedAttribute : Attribute;
