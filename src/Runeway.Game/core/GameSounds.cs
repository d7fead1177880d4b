using Runeway.Engine.Audio;
using Runeway.Engine.Core;
using Runeway.Engine.UI;

namespace Runeway.Game.Core;

/// <summary>
/// What the game is heard saying, one method per thing that happens, called where it happens.
/// The names are the sounds the host must know; it chooses what they sound like. How loud each
/// is, and how a charge's pitch follows its power, is decided here.
/// </summary>
public static class GameSounds
{
    public const string Click = "click";
    public const string Charge = "charge";
    public const string Release = "release";
    public const string Hit = "hit";
    public const string Explosion = "explosion";
    public const string ShieldHit = "shield_hit";
    public const string Pickup = "pickup";
    public const string Death = "death";
    public const string Win = "win";
    public const string Music = "music";

    /// <summary>Every sound and the music, for a host that makes them.</summary>
    public static IReadOnlyList<string> All { get; } = [Click, Charge, Release, Hit, Explosion, ShieldHit, Pickup, Death, Win, Music];

    /// <summary>The music stays under everything else.</summary>
    public const float MusicVolume = 0.3f;

    public const float ChargeVolume = 0.45f;

    /// <summary>The charge tone's pitch at no power, and what each unit of power adds, up to <see cref="ChargePitchTopPower"/>.</summary>
    public const float ChargeBasePitch = 0.75f;
    public const float ChargePitchPerPower = 0.5f;
    public const float ChargePitchTopPower = 3f;

    /// <summary>The charge tone's pitch at <paramref name="power"/> (either sign: the wheel turns both ways).</summary>
    public static float ChargePitch(float power) =>
        ChargeBasePitch + ChargePitchPerPower * Math.Min(float.IsNaN(power) ? 0f : MathF.Abs(power), ChargePitchTopPower);

    /// <summary>Once per world: every button's click is heard.</summary>
    public static void Install(World world)
    {
        world.UI.Clicked.RemoveListener(ButtonClicked);
        world.UI.Clicked.AddListener(ButtonClicked);
    }

    private static readonly Action<Button> ButtonClicked = b => b.World.Audio.Play(Click, 0.6f);

    /// <summary>The player began a spell: its tone starts low.</summary>
    public static void ChargeStarted(World world) => world.Audio.Loop(Charge, ChargeVolume, ChargePitch(0f));

    /// <summary>Every frame of the player's charge: the tone rises with the power.</summary>
    public static void Charging(World world, float power) => world.Audio.Loop(Charge, ChargeVolume, ChargePitch(power));

    /// <summary>The player's spell ended: the tone stops, and a spell let go is heard leaving.</summary>
    public static void ChargeEnded(World world, bool released)
    {
        world.Audio.StopLoop(Charge);
        if (released) world.Audio.Play(Release, 0.8f);
    }

    /// <summary>Something lost hit points: a shield rings, anything else takes a thud.</summary>
    public static void Hurt(World world, bool shield) => world.Audio.Play(shield ? ShieldHit : Hit, shield ? 0.8f : 0.9f);

    public static void Exploded(World world) => world.Audio.Play(Explosion, 0.7f);

    /// <summary>A key or a gem taken on the way.</summary>
    public static void PickedUp(World world) => world.Audio.Play(Pickup, 0.8f);

    /// <summary>The player entered <paramref name="state"/>: the music plays while the run goes on; a death or a win is heard over its silence.</summary>
    public static void PlayerStateEntered(World world, PlayerStateKeys state)
    {
        var audio = world.Audio;
        switch (state)
        {
            case PlayerStateKeys.Moving or PlayerStateKeys.Casting or PlayerStateKeys.FinalFight:
                audio.PlayMusic(Music, MusicVolume);
                break;
            case PlayerStateKeys.Dead:
                audio.StopMusic();
                audio.StopLoop(Charge);
                audio.Play(Death);
                break;
            case PlayerStateKeys.Win:
                audio.StopMusic();
                audio.StopLoop(Charge);
                audio.Play(Win);
                break;
        }
    }
}
