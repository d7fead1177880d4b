using System.Numerics;
using Runeway.Engine.Input;
using Runeway.Game.Assets;
using Runeway.Game.Core;
using Runeway.Game.Input;
using Runeway.Game.Spells;

namespace Runeway.Game.Bot;

/// <summary>
/// A scripted finger on the spell wheel, for staged fights: it casts a list of spells one after the other,
/// one frame per call — another magic handed over as the shop would, down on the kind's button, circling
/// the wheel, lifted, a breath — without making anything: every magic, button and centre is looked up
/// when it is made.
/// </summary>
public sealed class WheelFinger
{
    /// <summary>One cast: the magic that holds the spell, the kind's button and how far the finger circles (degrees, sign is the direction).</summary>
    public readonly record struct Cast(string Magic, SpellType Kind, float Degrees);

    private readonly Cast[] _casts;
    private readonly float _turnSpeed, _breath;
    private readonly bool _loops;
    private readonly SpellLoader _loader;
    private readonly (MagicSO Magic, List<SpellSO> Spells)[] _magics;
    private readonly Vector2[] _buttons;
    private readonly WheelController _wheel;
    private Vector2 _centre;
    private int _cast, _step;
    private float _angle, _radius, _turned;

    /// <param name="turnSpeed">How fast the finger circles, degrees per second.</param>
    /// <param name="breath">Seconds between a lift and the next cast: what was fired flies, what was hit breaks.</param>
    /// <param name="loops">Starts over after the last cast instead of being <see cref="Done"/>.</param>
    /// <param name="buttonCentre">Where the button of a spell kind is on screen.</param>
    public WheelFinger(Cast[] casts, float turnSpeed, float breath, bool loops, GameContent content, SpellLoader loader,
        WheelController wheel, Func<SpellType, Vector2> buttonCentre)
    {
        (_casts, _turnSpeed, _breath, _loops, _loader, _wheel) = (casts, turnSpeed, breath, loops, loader, wheel);
        _magics = casts.Select(c => content.Find<MagicSO>(c.Magic) ?? throw new InvalidOperationException($"no magic {c.Magic}"))
            .Select(m => (m, m.Spells)).ToArray();
        _buttons = casts.Select(c => buttonCentre(c.Kind)).ToArray();
    }

    public bool Done => _cast >= _casts.Length;

    public void Restart() => _cast = _step = 0;

    /// <summary>One frame of <paramref name="dt"/> seconds of the finger, through <paramref name="input"/>.</summary>
    public void Frame(TouchInput input, float dt)
    {
        if (Done) return;
        var cast = _casts[_cast];
        switch (_step)
        {
            case 0:
                (_loader._magicSO, _loader._spells) = _magics[_cast];
                var start = _buttons[_cast];
                // Read as each cast begins: the wheel's place is known once the screen is laid out.
                _centre = _wheel.WheelCentre;
                _radius = Vector2.Distance(start, _centre);
                _angle = MathF.Atan2(start.Y - _centre.Y, start.X - _centre.X);
                _turned = 0f;
                input.Press(0, start);
                _step = 1;
                break;
            case 1:
                float step = MathF.Min(_turnSpeed * dt, MathF.Abs(cast.Degrees) - _turned);
                _turned += step;
                _angle += MathF.Sign(cast.Degrees) * step * MathF.PI / 180f;
                input.Move(0, _centre + new Vector2(MathF.Cos(_angle), MathF.Sin(_angle)) * _radius);
                if (_turned >= MathF.Abs(cast.Degrees) - 1e-3f) _step = 2;
                break;
            case 2:
                input.Release(0);
                _step = 3;
                _turned = 0f;
                break;
            default:
                _turned += dt;
                if (_turned >= _breath)
                {
                    _cast = _loops ? (_cast + 1) % _casts.Length : _cast + 1;
                    _step = 0;
                }
                break;
        }
    }
}
