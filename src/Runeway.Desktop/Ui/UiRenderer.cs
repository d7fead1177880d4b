using Runeway.Desktop.Rendering;
using Runeway.Desktop.Text;
using Runeway.Engine.Core;

namespace Runeway.Desktop.Ui;

/// <summary>Draws the UI canvases over the scene, bottom canvas first.</summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly TextureCache _textures;
    private readonly TextDrawer _text;

    public UiRenderer(TextureCache textures, TextDrawer text)
    {
        _textures = textures;
        _text = text;
    }

    public void Draw(World world) { }

    public void Dispose() { }
}
