using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;
using Runeway.Game.Core;

namespace Runeway.Game.Input;

/// <summary>
/// A single fill bar, the charge bar of enemy casters and launchers, hanging in the world above the obstacle: a dark track and a bright fill that grows
/// from the left as the value runs from 0 to 1. It turns to face the camera every frame, so it
/// reads the same from any side of a turning tunnel.
/// </summary>
public class UI_LineIndicator : Component
{
    internal Transform? _fillIndicator;
    internal float _width = 1f;
    internal float _height = 0.09f;
    private Camera? _camera;
    private float _lookAgainIn;
    private float _value;

    /// <summary>The fill last set, 0 to 1.</summary>
    public float FillValue => _value;

    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>Builds a bar under <paramref name="parent"/> at <paramref name="position"/>; hidden until shown.</summary>
    public static UI_LineIndicator Create(Transform parent, string name, Vector3 position, float width, Color fillColor)
    {
        var root = Shapes.Node(parent, name, position);
        const float height = 0.09f;
        var back = new Material(new Color(0.05f, 0.03f, 0.1f, 0.75f)) { Name = "BarTrack", Unlit = true };
        Shapes.Solid(root, "Track", Mesh.Box, new Vector3(0f, 0f, 0.01f), new Vector3(width + 0.06f, height + 0.06f, 0.02f), back).CastsShadow = false;
        var fill = new Material(fillColor) { Name = "BarFill", Emission = fillColor, Unlit = true };
        var fillRenderer = Shapes.Solid(root, "Fill", Mesh.Box, new Vector3(-width * 0.5f, 0f, 0f), new Vector3(0f, height, 0.03f), fill);
        fillRenderer.CastsShadow = false;
        var indicator = root.GameObject.AddComponent<UI_LineIndicator>(i =>
        {
            i._fillIndicator = fillRenderer.Transform;
            i._width = width;
            i._height = height;
        });
        root.GameObject.SetActive(false);
        return indicator;
    }

    public void Show(bool show)
    {
        if (GameObject.ActiveSelf != show) GameObject.SetActive(show);
    }

    public void SetFillValue(float value)
    {
        _value = value;
        if (_fillIndicator is null) return;
        float v = Math.Clamp(value, 0f, 1f);
        _fillIndicator.LocalScale = new Vector3(_width * v, _height, 0.03f);
        _fillIndicator.LocalPosition = new Vector3(-_width * 0.5f + _width * v * 0.5f, 0f, 0f);
    }

    protected override void LateUpdate()
    {
        if (!_camera.Exists() || !_camera.IsActiveAndEnabled)
        {
            _camera = null;
            // Looked for at most twice a second: a scene may have no camera at all.
            _lookAgainIn -= World.Time.DeltaTime;
            if (_lookAgainIn > 0f) return;
            _lookAgainIn = 0.5f;
            _camera = Camera.Main(World);
            if (_camera is null) return;
        }
        var eye = _camera.Transform;
        var towards = eye.Position - Transform.Position;
        if (towards.LengthSquared() < 1e-6f) return;
        Transform.LookAt(Transform.Position - towards, eye.Up);
    }
}
