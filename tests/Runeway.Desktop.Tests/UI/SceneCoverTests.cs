/*
 * Puts a panel over the running demo and checks when the host leaves out the scene behind it. Each
 * case varies one property of the panel, then the same frozen moment is drawn twice, first
 * normally and then with DrawingSwitches.SkipCovered off. The flags of the first frame tell
 * whether the scene was skipped, and the two screenshots must match either way.
 */
using System.Numerics;
using Runeway.Desktop.Hosting;
using Runeway.Desktop.Rendering;
using Runeway.Engine.Mathematics;
using Runeway.Engine.UI;

namespace Runeway.Desktop.Tests.UI;

/// <summary>
/// Under an opaque panel over the whole game area (the shop's backdrop) the scene and the UI below
/// it are not drawn, and the picture is the one drawn with them; a panel that lets anything show
/// through leaves them drawn.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class SceneCoverTests
{
    [SkippableTheory]
    [InlineData("opaque", true)]
    [InlineData("see-through", false)]
    [InlineData("pictured", false)]
    [InlineData("inset", false)]
    [InlineData("turned", false)]
    [InlineData("clipped", false)]
    public void An_opaque_panel_over_the_whole_area_hides_the_scene_without_changing_the_picture(string panel, bool covers)
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var data = new TempFolder();
        using var host = HostLoop.Create(new HostOptions { Size = (360, 640), VSync = false, Frames = int.MaxValue, Demo = true, DataDir = data.Path });
        // The demo's scene is loaded in the first frames.
        for (int i = 0; i < 3; i++) host.RunFrame(null);
        var canvas = UiBuilder.CreateCanvas(host.World, "CoverCanvas", 100);
        var holder = UiBuilder.CreateElement(canvas, "Holder");
        holder.SetAnchorsStretch();
        // Even an alpha of 0.97 must keep the scene drawn, as a little of it would show through.
        var back = UiBuilder.CreatePanel(holder, "Back", new Color(0.06f, 0.05f, 0.12f, panel == "see-through" ? 0.97f : 1f));
        // "opaque" and "see-through" have no case, since the colour above is all that sets them
        // apart.
        switch (panel)
        {
            case "pictured": back.Sprite = RoundSprite.Create("test-cover-disc", 64, static (r, _) => r < 1f ? 1f : 0f); break;
            case "inset": back.RectTransform.SizeDelta = new Vector2(-4f, 0f); break;
            case "turned": back.RectTransform.ZRotation = 1f; break;
            // The panel itself stays opaque here; it is its parent that clips it to a smaller
            // rectangle, so looking at the panel alone would give the wrong answer.
            case "clipped": holder.GameObject.AddComponent<RectMask>(); holder.SizeDelta = new Vector2(-20f, -20f); break;
        }
        // Over the panel, still drawn.
        UiBuilder.CreateImage(holder, "Card", new Vector2(300f, 200f), new Color(0.8f, 0.4f, 0.2f, 0.8f));
        UiBuilder.CreateLabel(holder, "Title", "Shop", 48f, new Vector2(400f, 80f), new Vector2(0f, 300f));
        // Without this the demo would move between the two screenshots and they would differ for
        // that reason.
        host.World.Time.TimeScale = 0f;
        for (int i = 0; i < 3; i++) host.RunFrame(null);

        string skipped = Path.Combine(data.Path, "skipped.png"), drawn = Path.Combine(data.Path, "drawn.png");
        Assert.Null(host.RunFrame(skipped));
        // Both flags describe the latest frame, so they are checked before the second one is run.
        Assert.Equal(covers, host.Ui.CoversScene);
        Assert.Equal(!covers, host.SceneDrawn);
        DrawingSwitches.SkipCovered = false;
        try { Assert.Null(host.RunFrame(drawn)); }
        finally { DrawingSwitches.SkipCovered = true; }
        // Guards the comparison: if the demo drew no meshes, two equal pictures would prove
        // nothing about hiding them.
        Assert.True(host.SceneDrawn && host.Scene.MeshesDrawn > 0, "the demo drew no meshes with the saving off");

        var (a, b) = (PngImage.Load(skipped), PngImage.Load(drawn));
        int worst = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                var (p, q) = (a[x, y], b[x, y]);
                worst = Math.Max(worst, Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B))));
            }
        }
        // A difference of one step per channel is allowed for rounding.
        Assert.True(worst <= 1, $"{panel}: the picture differs by up to {worst} when what the panel covers is not drawn");
    }
}
