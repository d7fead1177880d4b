/*
 * Replaces the enable and disable hooks of the caster and movement components with journal
 * entries, without calling the base hooks; a null Journal records nothing.
 */
using Runeway.Game.GameFlow;
using Runeway.Game.Spells;

namespace Runeway.Game.Tests.Support;

public sealed class RecordingCaster : SpellCaster
{
    public CallLog? Journal;
    protected override void OnEnable() => Journal?.Add("caster on");
    protected override void OnDisable() => Journal?.Add("caster off");
}

public sealed class RecordingMovement : PlayerMovementComponent
{
    public CallLog? Journal;
    protected override void OnEnable() => Journal?.Add("movement on");
    protected override void OnDisable() => Journal?.Add("movement off");
}
