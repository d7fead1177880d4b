/*
 * Checks how a MeshRenderer holds its materials: each new renderer gets a Material of its own,
 * Material and Color act on the first entry of the list, and Materials swaps the list whole.
 * Renderers are made as components in World, which the class takes from WorldTest.
 */
using Runeway.Engine.Core;
using Runeway.Engine.Mathematics;
using Runeway.Engine.Rendering;

namespace Runeway.Engine.Tests.Rendering;

public sealed class RendererTests : WorldTest
{
    [Fact]
    public void Each_renderer_starts_with_its_own_material_whose_colour_reads_and_replaces()
    {
        var a = World.CreateObject("a").AddComponent<MeshRenderer>();
        var b = World.CreateObject("b").AddComponent<MeshRenderer>();
        Assert.NotSame(a.Material, b.Material);

        a.Color = new Color(1, 0, 0, 0.5f);
        Assert.Equal(new Color(1, 0, 0, 0.5f), a.Material.Color);
        // An alpha of 0.5, set through the renderer, is enough for the material to count as
        // transparent.
        Assert.True(a.Material.IsTransparent);
        Assert.Equal(Color.White, b.Color);
    }

    [Fact]
    public void Materials_are_replaced_whole_and_the_list_read_is_a_copy()
    {
        var renderer = World.CreateObject("body").AddComponent<MeshRenderer>();
        var dead = new Material(Color.Black) { Name = "dead" };
        renderer.Material = dead;
        Assert.Same(dead, renderer.Material);
        Assert.Equal(Color.Black, renderer.Color);

        var read = renderer.Materials;
        read[0] = new Material(Color.White);
        Assert.Same(dead, renderer.Material); // changing the copy changes nothing

        var glow = new Material(Color.White) { Emission = Color.White };
        renderer.Materials = [glow, dead];
        Assert.Same(glow, renderer.Material);
        Assert.Equal(2, renderer.Materials.Length);
        // Material reads the first entry, so a list without one is refused.
        Assert.Throws<ArgumentException>(() => renderer.Materials = []);
    }
}
