using System.Numerics;

namespace Runeway.Engine.Input;

/// <summary>
/// Everything the host took in for one frame, as plain values: the frame's length, the mouse, the
/// platform's touch points, the keys pressed (in order) and held, the first gamepad, the window's
/// focus and the game area. The host's reader fills it from the window, a replay from a file, a test
/// or a monkey by hand; the host's router turns it into what the world gets. One instance is reused
/// frame after frame and allocates nothing once its lists have grown.
/// </summary>
public sealed class InputFrame
{
    public const int MaxTouchPoints = 10;
    public const int MaxKeyPresses = 32;
    public const int MaxHeldKeys = 16;

    /// <summary>Seconds the world steps in this frame.</summary>
    public float Dt;

    /// <summary>Game area inside the window, in framebuffer pixels (top-left origin), and pixels per window unit.</summary>
    public int AreaX, AreaY, AreaWidth, AreaHeight;
    public Vector2 RenderScale = Vector2.One;

    /// <summary>The window lost the focus or is minimised.</summary>
    public bool Away;

    /// <summary>Mouse in window units (top-left origin, y down), its left button, wheel notches this frame.</summary>
    public Vector2 Mouse;
    public bool MouseLeftDown;
    public float MouseWheel;

    private readonly int[] _touchIds = new int[MaxTouchPoints];
    private readonly Vector2[] _touchPositions = new Vector2[MaxTouchPoints];
    public int TouchPointCount { get; private set; }

    private readonly int[] _keyPresses = new int[MaxKeyPresses];
    public int KeyPressCount { get; private set; }

    private readonly int[] _heldKeys = new int[MaxHeldKeys];
    public int HeldKeyCount { get; private set; }

    /// <summary>A gamepad is plugged in; its buttons held and pressed this frame (bit = <see cref="PadButton"/> number); its right stick (-1..1, y down).</summary>
    public bool PadAvailable;
    public uint PadDown, PadPressed;
    public float PadRightX, PadRightY;

    /// <summary>Touches made by a player that is not a device (the bot, a test): applied after the devices', in order.</summary>
    public TouchEventList Events { get; } = new();

    public int TouchId(int index) => _touchIds[index];
    public Vector2 TouchPosition(int index) => _touchPositions[index];
    public int KeyPress(int index) => _keyPresses[index];
    public int HeldKey(int index) => _heldKeys[index];

    /// <summary>Clears what happens in a frame (presses, touches, wheel, events); the area, scale and dt stay until set.</summary>
    public void BeginFrame()
    {
        Away = false;
        MouseLeftDown = false;
        MouseWheel = 0f;
        TouchPointCount = 0;
        KeyPressCount = 0;
        HeldKeyCount = 0;
        PadAvailable = false;
        PadDown = PadPressed = 0;
        PadRightX = PadRightY = 0f;
        Events.Clear();
    }

    /// <summary>Adds a touch point; false (and ignored) past <see cref="MaxTouchPoints"/>.</summary>
    public bool AddTouchPoint(int id, Vector2 position)
    {
        if (TouchPointCount == MaxTouchPoints) return false;
        _touchIds[TouchPointCount] = id;
        _touchPositions[TouchPointCount++] = position;
        return true;
    }

    /// <summary>Adds a key press (its code); false (and ignored) past <see cref="MaxKeyPresses"/>.</summary>
    public bool AddKeyPress(int key)
    {
        if (KeyPressCount == MaxKeyPresses) return false;
        _keyPresses[KeyPressCount++] = key;
        return true;
    }

    public bool AddKeyPress(Key key) => AddKeyPress((int)key);

    /// <summary>Marks a key held; false (and ignored) past <see cref="MaxHeldKeys"/>.</summary>
    public bool AddHeldKey(int key)
    {
        if (HeldKeyCount == MaxHeldKeys) return false;
        _heldKeys[HeldKeyCount++] = key;
        return true;
    }

    public bool AddHeldKey(Key key) => AddHeldKey((int)key);

    public bool IsHeld(Key key)
    {
        for (int i = 0; i < HeldKeyCount; i++) if (_heldKeys[i] == (int)key) return true;
        return false;
    }

    public bool PadIsDown(PadButton button) => PadAvailable && (PadDown & (1u << (int)button)) != 0;

    public bool PadWasPressed(PadButton button) => PadAvailable && (PadPressed & (1u << (int)button)) != 0;

    public void SetGameArea(int x, int y, int width, int height, Vector2 renderScale)
    {
        AreaX = x;
        AreaY = y;
        AreaWidth = width;
        AreaHeight = height;
        RenderScale = renderScale;
    }

    /// <summary>Makes this frame a copy of <paramref name="other"/>.</summary>
    public void CopyFrom(InputFrame other)
    {
        Dt = other.Dt;
        SetGameArea(other.AreaX, other.AreaY, other.AreaWidth, other.AreaHeight, other.RenderScale);
        Away = other.Away;
        Mouse = other.Mouse;
        MouseLeftDown = other.MouseLeftDown;
        MouseWheel = other.MouseWheel;
        TouchPointCount = other.TouchPointCount;
        Array.Copy(other._touchIds, _touchIds, TouchPointCount);
        Array.Copy(other._touchPositions, _touchPositions, TouchPointCount);
        KeyPressCount = other.KeyPressCount;
        Array.Copy(other._keyPresses, _keyPresses, KeyPressCount);
        HeldKeyCount = other.HeldKeyCount;
        Array.Copy(other._heldKeys, _heldKeys, HeldKeyCount);
        PadAvailable = other.PadAvailable;
        PadDown = other.PadDown;
        PadPressed = other.PadPressed;
        PadRightX = other.PadRightX;
        PadRightY = other.PadRightY;
        Events.CopyFrom(other.Events);
    }
}
