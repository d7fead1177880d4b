using System.Collections;
using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Input;
using Runeway.Game.Core;
using Runeway.Game.GameFlow;
using Runeway.Game.Hud;
using Runeway.Game.Input;
using Runeway.Game.Screens;
using Runeway.Game.Spells;

namespace Runeway.Game.Bot;

/// <summary>
/// A player that plays as a person does: it sees only the drawn scene (<see cref="DrawnScene"/>:
/// the controls on the screen, the wheel's face, what is drawn on the track and how it looks),
/// takes it in <see cref="ReactionTime"/> late, and circles its one finger on the wheel at most
/// <see cref="CircleSpeed"/>. At a part: a shield when a bar over an enemy is filling towards a shot
/// or a shot flies at it, a shot at what stands in the line of fire, a turn of the part to bring the
/// next one there, and on once nothing is left and every beam on the way is seen quiet.
/// </summary>
public sealed class AutoPlayer
{
    /// <summary>Above the mouse (0), the platform's touch points (1 to 10) and the keys' finger (20).</summary>
    public const int FingerId = 30;

    /// <summary>Seconds from a change on the screen to the first touch that answers it.</summary>
    public const float ReactionTime = 0.3f;

    /// <summary>How fast the finger circles round the wheel at most: one and a half turns a second.</summary>
    public const float CircleSpeed = 540f;

    /// <summary>The turn at which an attack's shot is sure to leave: the release power and a little more.</summary>
    public const float ShotTurn = (AttackSpellComponent.ReleasePower + 0.05f) * AttackSpellComponent.AttackDegreesPerPower;

    /// <summary>The turn for a shot at full power (it hits harder): the power stops at its cap, a little more turning is harmless.</summary>
    public const float StrongShotTurn = AttackSpellComponent.MaxPower * AttackSpellComponent.AttackDegreesPerPower + 10f;

    /// <summary>Seconds to put the finger on a button and have a shield stand (it stands as soon as the wheel turns).</summary>
    public const float ShieldStands = 0.06f;

    /// <summary>A turned part counts as lined up within this many degrees.</summary>
    public const float AlignedWithin = 2f;

    /// <summary>Shots (or turns) at one target before it counts as out of reach.</summary>
    public const int TriesPerTarget = 6;

    /// <summary>Seconds a person trusts a beam to stay quiet once seen turn cool, before it has seen a whole quiet stretch.</summary>
    public const float QuietGuess = 3f;

    /// <summary>Seconds of waiting for quiet beams before running through anyway.</summary>
    public const float BeamPatience = 20f;

    private readonly TouchInput? _touches;
    private readonly AutoPlayerSight _sight = new(ReactionTime);
    private readonly Dictionary<int, int> _tries = new();
    // The finger's own circling, newest last: what it turned and when (a person knows what its hand did).
    private readonly List<(double Time, float Degrees)> _turns = new();
    private IEnumerator? _gesture;
    private bool _down;
    private Vector2 _at;
    // The part stood at, by its place along the track (a new level's first part may share the last one's index).
    private SeenPart? _part;
    private double _actedAt = double.MinValue;
    private float _waitedForBeams;
    // How far the part answers a degree of the wheel, learnt at this part (null until seen).
    private float? _answer;
    // The shop: visited since the last level began, the rarity looked at next, the one shown, a slot just bought.
    private bool _shopVisited;
    private int _shopTab;
    private int _tabShown = -1;
    private Vector2? _selecting;

    /// <param name="touches">Where the finger's touches go; the world's own input when null.</param>
    public AutoPlayer(TouchInput? touches = null) => _touches = touches;

    /// <summary>Asks for a respawn on the death screen (otherwise the level starts over by itself).</summary>
    public bool Respawns { get; set; } = true;

    /// <summary>Raises shields; without, it only shoots and turns (to show what shields are for).</summary>
    public bool Shields { get; set; } = true;

    /// <summary>Goes on from the win screen (through the chest, when it shows).</summary>
    public bool GoesOn { get; init; } = true;

    /// <summary>
    /// Plays as a player in a hurry: no shields, and on at every stop after the one cast that opens
    /// the way, whatever still stands there (walls and fields then cost hit points: it dies now and then).
    /// </summary>
    public bool Careless { get; set; }

    /// <summary>Watches the videos offered after a win: claims the bonus and the prizes instead of declining them.</summary>
    public bool WatchesVideos { get; set; }

    /// <summary>Before each level from the start screen: into the shop, buys the cheapest magic it can pay for with gems and selects it.</summary>
    public bool Shops { get; set; }

    /// <summary>Magics bought in the shop, counted as the purchases were seen (a slot's price gone).</summary>
    public int Purchases { get; private set; }

    /// <summary>Magics selected after buying them.</summary>
    public int Selections { get; private set; }

    /// <summary>What the finger is doing, in a few words (for logs and reports).</summary>
    public string Doing { get; private set; } = "waiting";

    /// <summary>The finger is on the screen.</summary>
    public bool IsDown => _down;

    /// <summary>The frame's length, as the frames come.</summary>
    private float _dt = 1f / 60f;

    /// <summary>Puts this frame's touches into the input; call once before each step of <paramref name="world"/>.</summary>
    public void BeforeFrame(World world) => Frame(SceneCapture.Capture(world), _touches ?? world.Input);

    /// <summary>Takes in one drawn frame and puts the finger's touches for it into <paramref name="input"/>.</summary>
    public void Frame(DrawnScene scene, TouchInput input)
    {
        if (_sight.Now is { } last && scene.Time > last.Time) _dt = (float)(scene.Time - last.Time);
        _sight.Look(scene);
        for (int attempt = 0; attempt < 2; attempt++)
        {
            if (_gesture is null)
            {
                // What was taken in must be newer than the last touch: a person looks before touching again.
                if (_sight.Seen is not { } seen || seen.Time < _actedAt) return;
                _gesture = Decide(seen, input);
                if (_gesture is null) return;
            }
            if (_gesture.MoveNext()) return;
            _gesture = null;
            _actedAt = _sight.NowTime;
        }
    }

    /// <summary>Lifts the finger if it is down (a host pausing the game, say).</summary>
    public void Lift(World world)
    {
        _gesture = null;
        Up(_touches ?? world.Input);
    }

    private IEnumerator? Decide(DrawnScene seen, TouchInput input)
    {
        if (seen.TryControl(IntroductionCard.ButtonName, out var intro)) return Tap(input, intro, "closing the introduction");
        // A run under way: the shop may be visited again at the next start screen.
        if (seen.Wheel is not null) _shopVisited = false;
        if (seen.TryControl(ShopScreen.BackButtonName, out var back)) return seen.Time > _actedAt ? InShop(seen, input, back) : null;
        if (seen.TryControl(UI_IdleCanvas.StartButtonName, out var start))
        {
            // The screens of the shop open and close a frame after the tap: judged on a look taken after it.
            if (Shops && seen.Time <= _actedAt) return null;
            if (Shops && !_shopVisited && seen.TryControl(UI_IdleCanvas.ShopButtonName, out var shop))
            {
                _shopVisited = true;
                _shopTab = 0;
                _tabShown = -1;
                _selecting = null;
                return Tap(input, shop, "going to the shop");
            }
            return Tap(input, start, "pressing Start");
        }
        if (seen.TryControl(DeathUIController.RespawnButtonName, out var respawn))
        {
            if (Respawns) return Tap(input, respawn, "asking for a respawn");
            Doing = "waiting";
            return null;
        }
        if (AfterWin(seen, input, out var afterWin)) return afterWin;
        if (seen.Wheel is { Casting: false }) return AtPart(seen, input);
        Doing = seen.Wheel is null ? "running" : "waiting";
        return null;
    }

    /// <summary>
    /// The screens after a win, as a person in a hurry goes through them: the chest's slots are
    /// opened until the keys run out and then skipped, and the win screen is left without the bonus.
    /// Nothing waits for a video (they take real time, and a headless run has none to spare): a
    /// prize offered is declined.
    /// </summary>
    private bool AfterWin(DrawnScene seen, TouchInput input, out IEnumerator? gesture)
    {
        gesture = null;
        Vector2 at;
        string what;
        if (WatchesVideos && seen.TryControl(PrizeCollectingScreen.ClaimButtonName, out at)) what = "claiming the prize";
        else if (seen.TryControl(PrizeCollectingScreen.DeclineButtonName, out at)) what = "declining the prize";
        else if (seen.TryControl(ChestScreen.SkipButtonName, out at)) what = "leaving the chest";
        else if (FirstChestSlot(seen, out at)) what = "opening a chest";
        else if (WatchesVideos && seen.TryControl(WinScreen.ClaimButtonName, out at) && seen.TryControl(WinScreen.LoseBonusButtonName, out _)) what = "claiming the bonus";
        else if (seen.TryControl(WinScreen.LoseBonusButtonName, out at)) what = "going on";
        else return false;
        if (GoesOn) gesture = Tap(input, at, what);
        else Doing = "waiting";
        return true;
    }

    private static bool FirstChestSlot(DrawnScene seen, out Vector2 at)
    {
        for (int i = 0; i < ChestScreen.SlotCount; i++)
        {
            if (seen.TryControl(ChestScreen.SlotName(i), out at)) return true;
        }
        at = default;
        return false;
    }

    private bool TrySpell(DrawnScene seen, SpellType type, out Vector2 centre)
    {
        foreach (var (name, kind, _) in SpellWheelScreen.SpellButtons)
        {
            if (kind == type) return seen.TryControl(name, out centre);
        }
        centre = default;
        return false;
    }

    /// <summary>Seconds a shield needs before hits come: to stand, and a turn (a hit point) for every hit past the first.</summary>
    private float ShieldLead(int hits) => ShieldStands + Math.Max(0, hits - 1) * SpellComponent.BaseDegreesPerPower / CircleSpeed;

    private const float ShotTime = ShotTurn / CircleSpeed;
    private const float StrongShotTime = StrongShotTurn / CircleSpeed;

    /// <summary>
    /// Seconds from lifting the finger off one cast to a shield standing: the buttons coming back
    /// are seen a reaction late, then the finger goes down and the shield stands.
    /// </summary>
    private const float SwitchTime = ReactionTime + 0.035f + ShieldStands;

    private IEnumerator? AtPart(DrawnScene seen, TouchInput input)
    {
        if (_sight.Part is not { } part) return null;
        if (part != _part)
        {
            _part = part;
            _tries.Clear();
            _waitedForBeams = 0f;
            _answer = null;
        }
        bool shields = TrySpell(seen, SpellType.Shield, out var shield) && Shields && !Careless;
        float? danger = _sight.DangerIn();
        float lead = ShieldLead(_sight.ComingHits(1.5f));

        foreach (var target in _sight.Targets())
        {
            if (Careless) break;
            if (_tries.GetValueOrDefault(target.Id) >= TriesPerTarget) continue;
            if (_sight.InLineOfFire(target))
            {
                if (!TrySpell(seen, SpellType.Attack, out var attack)) break;
                if (shields && danger < ShotTime + SwitchTime + lead + 0.02f) return Shield(input, shield);
                _tries[target.Id] = _tries.GetValueOrDefault(target.Id) + 1;
                // A full charge when there is time for it: it takes two hit points instead of one.
                bool strong = !shields || danger is not float d || d >= StrongShotTime + SwitchTime + lead + 0.05f;
                return Attack(input, attack, target, strong ? StrongShotTurn : ShotTurn);
            }
            if (TrySpell(seen, SpellType.Transformation, out var turn))
            {
                float turning = MathF.Abs(_sight.AimError(target) ?? 180f) / CircleSpeed + 0.3f;
                if (shields && danger < turning + SwitchTime + lead) return Shield(input, shield);
                return Turn(input, turn, target);
            }
        }
        if (shields && danger < SwitchTime + lead + 0.2f) return Shield(input, shield);

        if (seen.TryControl(SpellWheelScreen.KeepMovingButtonName, out var keepMoving))
        {
            if (Careless) return Tap(input, keepMoving, "keeping moving carelessly");
            if (_sight.LauncherCharging())
            {
                Doing = "waiting for a launcher to fire";
                return null;
            }
            if (!_sight.BeamsLetThrough(2f * _dt, QuietGuess, out var beam) && _waitedForBeams < BeamPatience)
            {
                _waitedForBeams += _dt;
                Doing = $"waiting for {beam} to go quiet";
                return null;
            }
            _waitedForBeams = 0f;
            return Tap(input, keepMoving, "keeping moving");
        }
        // The way on opens after a first cast: a tap on a spell button is a cast of no power.
        foreach (var (name, _, _) in SpellWheelScreen.SpellButtons)
        {
            if (seen.TryControl(name, out var any)) return Tap(input, any, "casting once to open the way on");
        }
        return null;
    }

    /// <summary>
    /// In the shop: each rarity's tab in turn; the cheapest magic priced in gems that the counter
    /// says can be paid is tapped (bought), then tapped again once its price is gone (selected);
    /// with nothing (more) to buy, Back.
    /// </summary>
    private IEnumerator? InShop(DrawnScene seen, TouchInput input, Vector2 back)
    {
        if (_selecting is Vector2 bought)
        {
            _selecting = null;
            if (NearestSlot(seen, bought) is { Text.Length: 0 } owned)
            {
                Purchases++;
                Selections++;
                return Tap(input, owned.Centre, "selecting the magic it bought");
            }
        }
        var tabs = Enum.GetValues<ItemRarity>();
        while (_shopTab < tabs.Length)
        {
            if (_tabShown != _shopTab && seen.TryControl(ShopScreen.TabName(tabs[_shopTab]), out var tab))
            {
                _tabShown = _shopTab;
                return Tap(input, tab, $"looking at the {tabs[_shopTab]} magics");
            }
            int gems = int.TryParse(seen.TextOf(Hud.GemKeyHud.GemCountName), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int g) ? g : 0;
            SeenControl? cheapest = null;
            int lowest = int.MaxValue;
            foreach (var slot in seen.Controls)
            {
                if (!slot.Name.StartsWith(ShopScreen.SlotTemplateName, StringComparison.Ordinal)) continue;
                // A price in gems is a bare number; videos read "1/3".
                if (!int.TryParse(slot.Text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int price) || price > gems || price >= lowest) continue;
                cheapest = slot;
                lowest = price;
            }
            if (cheapest is not null)
            {
                _selecting = cheapest.Centre;
                return Tap(input, cheapest.Centre, $"buying a magic for {lowest} gems");
            }
            _shopTab++;
        }
        return Tap(input, back, "leaving the shop");
    }

    private static SeenControl? NearestSlot(DrawnScene seen, Vector2 at)
    {
        SeenControl? nearest = null;
        foreach (var slot in seen.Controls)
        {
            if (!slot.Name.StartsWith(ShopScreen.SlotTemplateName, StringComparison.Ordinal)) continue;
            if (nearest is null || Vector2.Distance(slot.Centre, at) < Vector2.Distance(nearest.Centre, at)) nearest = slot;
        }
        return nearest is not null && Vector2.Distance(nearest.Centre, at) < 40f ? nearest : null;
    }

    private IEnumerator Attack(TouchInput input, Vector2 button, SeenThing target, float turn)
    {
        Doing = $"shooting at {target.Look}";
        float turned = 0f;
        return Cast(input, button, () =>
        {
            if (turned >= turn) return null;
            // Let go early (the shot leaves with what it has) when a bolt comes sooner than was judged.
            if (turned >= ShotTurn && Threatened(SwitchTime)) return null;
            float step = CircleSpeed * _dt;
            turned += step;
            return step;
        }, settle: () => _sight.OwnShotsFlying() && !Threatened(0f), settleFor: 1.5f);
    }

    private IEnumerator Shield(TouchInput input, Vector2 button)
    {
        Doing = "holding a shield";
        float held = 0f, quiet = 0f;
        return Cast(input, button, () =>
        {
            held += _dt;
            float lead = ShieldLead(_sight.ComingHits(1.5f));
            // Down once the next hit is far enough off to take the buttons in, shoot, and raise a shield again.
            quiet = _sight.DangerIn() is float d && d < lead + ReactionTime + 0.035f + ShotTime + SwitchTime + 0.03f ? 0f : quiet + _dt;
            if (held > 10f || (held > ReactionTime && quiet > 0f)) return null;
            return CircleSpeed * _dt;
        });
    }

    /// <summary>
    /// Circles until the target is seen (late) in the line of fire, less what the finger turned since:
    /// how far the part answers a degree of the wheel is learnt from what was seen of it.
    /// </summary>
    private IEnumerator Turn(TouchInput input, Vector2 button, SeenThing target)
    {
        Doing = $"turning the part to {target.Look}";
        float answer = _answer ?? 1f;
        bool learnt = _answer is not null;
        double pressed = _sight.NowTime;
        (double Time, float Error)? lastSeen = null;
        float held = 0f;
        return Cast(input, button, () =>
        {
            held += _dt;
            // A turn broken off for a shield is taken up again; one that ends by itself counts as a try
            // (a target may stand where no turn lines it up).
            if (Threatened(SwitchTime)) return null;
            if (held > 8f) return Tried();
            var seen = _sight.Seen!;
            var now = seen.Things.FirstOrDefault(t => t.Id == target.Id);
            if (now is null || now.Fallen || _sight.AimError(now) is not float error) return Tried();
            if (seen.Time > pressed)
            {
                if (lastSeen is var (t0, e0) && seen.Time > t0)
                {
                    float wheel = TurnedBetween(t0, seen.Time);
                    float went = e0 - error;
                    if (MathF.Abs(wheel) >= 4f && MathF.Abs(went) > 0.5f)
                    {
                        answer = went / wheel;
                        _answer = answer;
                        learnt = true;
                    }
                }
                if (lastSeen is null || seen.Time - lastSeen.Value.Time >= 0.05) lastSeen = (seen.Time, error);
            }
            // Where the target is now: as seen, less what the turning since then has done.
            float predicted = error - answer * TurnedBetween(seen.Time, double.MaxValue);
            if (MathF.Abs(predicted) < AlignedWithin) return Tried();
            float wanted = predicted / answer;
            float speed = Math.Clamp(MathF.Abs(wanted) * 4f, 30f, learnt ? CircleSpeed : CircleSpeed / 3f);
            return MathF.Sign(wanted) * MathF.Min(speed * _dt, MathF.Abs(wanted));
        });

        float? Tried()
        {
            _tries[target.Id] = _tries.GetValueOrDefault(target.Id) + 1;
            return null;
        }
    }

    private float TurnedBetween(double from, double to)
    {
        float sum = 0f;
        foreach (var (time, degrees) in _turns)
        {
            // A turn made at a frame shows in the frames drawn after it.
            if (time >= from && time < to) sum += degrees;
        }
        return sum;
    }

    private bool Threatened(float stillNeeded) =>
        Shields && _sight.DangerIn() is float t && t < stillNeeded + ShieldLead(_sight.ComingHits(1.5f));

    /// <summary>
    /// Puts the finger on a spell button and circles it round the wheel's centre by what
    /// <paramref name="turn"/> gives each frame (degrees, counter-clockwise positive) until it gives
    /// null or the cast is seen to have ended, then lifts; then waits while <paramref name="settle"/> holds.
    /// </summary>
    private IEnumerator Cast(TouchInput input, Vector2 button, Func<float?> turn, Func<bool>? settle = null, float settleFor = 0f)
    {
        double pressed = _sight.NowTime;
        Put(input, button);
        _turns.Clear();
        yield return null;
        while (true)
        {
            // The cast may end under the finger (a shield broken): lift once that is seen.
            if (_sight.Seen is { } seen && seen.Time > pressed && seen.Wheel is not { Casting: true }) break;
            if (_sight.Now?.Wheel is not { } wheel || turn() is not float degrees) break;
            var from = _at - wheel.Centre;
            float radius = MathF.Max(from.Length(), 40f);
            float angle = MathF.Atan2(from.Y, from.X) + degrees * MathF.PI / 180f;
            _at = wheel.Centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
            input.Move(FingerId, _at);
            _turns.Add((_sight.NowTime, degrees));
            yield return null;
        }
        Up(input);
        yield return null;
        for (float waited = 0f; settle is not null && waited < settleFor && settle(); waited += _dt) yield return null;
    }

    private IEnumerator Tap(TouchInput input, Vector2 at, string what)
    {
        Doing = what;
        Put(input, at);
        yield return null;
        Up(input);
    }

    private void Put(TouchInput input, Vector2 at)
    {
        _at = at;
        _down = true;
        input.Press(FingerId, at);
    }

    private void Up(TouchInput input)
    {
        if (!_down) return;
        _down = false;
        input.Release(FingerId);
    }
}
