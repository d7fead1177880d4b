using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.Economy;
using Runeway.Game.Input;

namespace Runeway.Game.Hud;

/// <summary>Shows a picked-up key where it was seen on the screen and refreshes the key slots.</summary>
public class UI_KeyController : Component
{
    internal Template? _keyGotTemplate;
    internal Vector2 _offset = new(0f, 20f);
    internal Canvas? _connectedCanvas;
    internal ScreenConverter? _screenConverter;
    internal UI_KeyStorageIndicator? _keysStorage;

    private int _shownKeys = int.MinValue;
    private Vector2 _converterScreen;

    protected override void OnEnable()
    {
        if (_connectedCanvas.Exists()) MakeConverter(_connectedCanvas);
        _UpdateKeys();
    }

    /// <summary>The key was taken at <paramref name="worldPosition"/>: a key pop-up there, and the slots again.</summary>
    public virtual void CollectKey(Vector3 worldPosition)
    {
        if (_connectedCanvas.Exists() && _keyGotTemplate is not null)
        {
            var screen = World.Screen;
            if (_screenConverter is null || _converterScreen != new Vector2(screen.Width, screen.Height)) MakeConverter(_connectedCanvas);
            var at = _screenConverter!.ScreenPointToCanvasRectPoint(UI_GeneralCanvasController.SeenAt(World, worldPosition));
            var popup = Copies.Take(World, _keyGotTemplate, _connectedCanvas.Transform);
            popup.GetComponent<UI_TakenCurency>()?.LoadData(1, false);
            UI_GeneralCanvasController.Place(popup, at + _offset);
        }
        _UpdateKeys();
    }

    internal void _UpdateKeys()
    {
        _shownKeys = KeyManager.KeysLeft;
        if (_keysStorage.Exists()) _keysStorage.UpdateIndicator();
    }

    protected override void Update()
    {
        // The store reads the held keys after the HUD is made, and the chest spends them.
        if (KeyManager.KeysLeft != _shownKeys) _UpdateKeys();
    }

    private void MakeConverter(Canvas canvas)
    {
        _screenConverter = new ScreenConverter(canvas);
        _converterScreen = new Vector2(World.Screen.Width, World.Screen.Height);
    }
}
