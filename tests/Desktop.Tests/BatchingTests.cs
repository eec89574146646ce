/*
 * Checks how DynamicBatcher groups moving shapes into vertex batches. Each test puts shapes in a
 * headless world, steps it one frame, hands its RenderRegistry to Gather and reads the result from
 * Filled. Texture and layer separate batches, colour does not, and static shapes are left out.
 */
using System.Numerics;
using Velmora.Desktop.Rendering;
using Velmora.Engine;

namespace Velmora.Desktop.Tests;

[Collection("World")]
public class BatchingTests
{
    static MeshRenderer Shape(Vector3 at, Material material, bool isStatic = false, int layer = 0)
    {
        var o = new SceneObject("Shape") { Layer = layer };
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.material = material;
        r.isStatic = isStatic;
        return r;
    }

    [Fact]
    public void Moving_shapes_that_draw_alike_share_a_batch_in_the_mirrored_frame()
    {
        var host = new HeadlessHost();
        var red = new Material(Color.Red);
        Shape(new Vector3(5, 0, 2), red);
        Shape(new Vector3(-5, 0, 2), new Material(Color.Blue));           // another colour: same batch, colours per vertex
        Shape(new Vector3(0, 0, 9), new Material(Color.Red, TextureKind.Checker)); // another texture: its own batch
        Shape(new Vector3(0, 0, 9), red, layer: 8);                        // another layer: its own batch (culling masks)
        Shape(new Vector3(0, 0, 9), red, isStatic: true);                  // static: baked elsewhere
        host.Step();

        var batcher = new DynamicBatcher();
        batcher.Gather(host.World.GetSystem<RenderRegistry>());
        // Five shapes give three batches: the plain red and blue together, the checker one, and
        // the one on layer 8.
        Assert.Equal(3, batcher.Filled.Count);
        var plain = batcher.Filled.Single(b => b.Texture == TextureKind.None && b.Layer == 0);
        Assert.Equal(72, plain.Count); // two boxes of 36 corners

        // The engine's +X box lands at Raylib's -X, as the whole host draws it.
        var first = plain.Positions.AsSpan(0, 36).ToArray();
        Assert.Equal(-5f, first.Average(p => p.X), 3);
        Assert.Equal(new Raylib_cs.Color(255, 0, 0, 255), plain.Colors[0]);
        // Corners follow each other shape by shape, so index 36 is the first corner of the blue
        // box.
        Assert.Equal(new Raylib_cs.Color(0, 0, 255, 255), plain.Colors[36]);
    }

    [Fact]
    public void Batches_are_refilled_each_frame_and_follow_the_shapes()
    {
        var host = new HeadlessHost();
        var r = Shape(Vector3.Zero, new Material(Color.White));
        host.Step();
        var batcher = new DynamicBatcher();
        var registry = host.World.GetSystem<RenderRegistry>();
        batcher.Gather(registry);
        // The move is made without another host step, so Gather itself must read the current
        // position.
        r.Transform.Position = new Vector3(0, 3, 0);
        batcher.Gather(registry);
        var b = Assert.Single(batcher.Filled);
        // Still one box after two gatherings; corners added to the old ones would make 72.
        Assert.Equal(36, b.Count);
        Assert.Equal(3f, b.Positions.AsSpan(0, 36).ToArray().Average(p => p.Y), 3);

        r.SceneObject.SetActive(false);
        batcher.Gather(registry);
        // A batch left without shapes must drop out of Filled, not stay there with a count of 0.
        Assert.Empty(batcher.Filled);
    }
}
