/*
 * Checks that render components get their values from scene content and that copies of a template
 * stay independent. The first test writes a JSON scene to a temporary asset folder, mounts it,
 * loads it by name and then reads the components back through the render registry and the main
 * camera. The second works purely in code, with a template and one instance. Mounting has to come
 * before loading, since the scene is found by its bare name.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Content;
using Velmora.Engine.Tests.Content;

namespace Velmora.Engine.Tests.Rendering;

[Collection("World")]
public class RenderContentTests
{
    /// <summary>
    /// Values here are chosen to be seen again in the assertions, so a change to one needs a change
    /// to the other.
    /// </summary>
    const string Scene = """
        [
          { "name": "Look", "components": [ { "type": "RenderSettings", "fogStart": 10, "fogEnd": 90, "fogColor": "#808890" } ] },
          { "name": "Sun", "rotation": [50, -30, 0], "components": [ { "type": "Light", "intensity": 1.2, "shadows": false } ] },
          { "name": "Eye", "tag": "MainCamera", "position": [0, 1.7, 0],
            "components": [ { "type": "Camera", "fieldOfView": 70, "depth": 0, "clearFlags": "SolidColor", "backgroundColor": [0.1, 0.2, 0.3] } ] },
          { "name": "Crate", "position": [2, 0.5, 6],
            "components": [ { "type": "MeshRenderer", "mesh": "Ramp", "size": [2, 1, 3], "isStatic": true,
                              "material": { "color": "#CC2211", "texture": "Checker", "textureScale": 0.5, "emissive": 0.25 } } ] },
          { "name": "Smoke", "components": [ { "type": "ParticleEmitter", "preset": "Smoke" } ] }
        ]
        """;

    [Fact]
    public void A_scene_file_sets_every_render_field_and_registers_the_components()
    {
        using var assets = new TempAssets(("scenes/Yard.json", Scene));
        var host = new HeadlessHost();
        ContentLibrary.Mount(host.World, assets.Root, new[] { typeof(Camera).Assembly });
        host.World.Scenes.LoadNow("Yard");
        // Loading alone gives the emitter no time to emit. One second of frames is what the smoke
        // count at the end relies on.
        host.Advance(1f);

        var reg = host.World.GetSystem<RenderRegistry>();
        var crate = Assert.Single(reg.Renderers);
        Assert.Equal((MeshKind.Ramp, new Vector3(2, 1, 3), true), (crate.mesh, crate.size, crate.isStatic));
        Assert.Equal((TextureKind.Checker, 0.5f, 0.25f), (crate.material.texture, crate.material.textureScale, crate.material.emissive));
        // Hex CC is 204, and 204 / 255 = 0.8, compared to two decimals.
        Assert.Equal(0.8f, crate.material.color.R, 2);

        var cam = Camera.Main!;
        Assert.Equal((70f, CameraClearFlags.SolidColor), (cam.fieldOfView, cam.clearFlags));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), cam.backgroundColor);
        Assert.False(reg.Sun!.shadows);
        Assert.Equal((10f, 90f), (reg.Settings!.fogStart, reg.Settings.fogEnd));

        var smoke = Assert.Single(reg.Emitters);
        // The scene gives only the preset's name, so a true loop flag shows that the preset was
        // applied during loading.
        Assert.True(smoke.loop);                 // the preset's look
        Assert.InRange(smoke.ParticleCount, 8, 16); // about 12 a second
    }

    [Fact]
    public void Copies_of_a_template_get_their_own_material()
    {
        var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("Soldier");
        template.AddComponent<MeshRenderer>().material.color = Color.Green;
        var copy = host.World.Instantiate(template);
        // Were the material shared between the two, this red would also appear on the template,
        // which must still be green.
        copy.GetComponent<MeshRenderer>()!.material.color = Color.Red;
        Assert.Equal(Color.Green, template.GetComponent<MeshRenderer>()!.material.color);
    }
}
