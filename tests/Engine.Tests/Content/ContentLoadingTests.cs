/*
 * Mounts a ContentLibrary on a world over a temporary folder and loads through World.Scenes and
 * World.Resources. On this route a fault does not reach the caller as an exception: a scene comes
 * back empty, a resource comes back null, and the fault goes to the log, with scenes also
 * reporting it through SceneFailed and LastSceneError. Tests write their files first, mount the
 * library, load by name and then inspect the world, stepping the host where a change could take
 * effect during a frame. One test calls BuildResource directly, to examine the exception itself.
 */
using Velmora.Engine.Content;

namespace Velmora.Engine.Tests.Content;

/// <summary>Loading through the world: failures leave nothing behind, and nothing outside the assets folder is read.</summary>
[Collection("World")]
public class ContentLoadingTests
{
    /// <summary>
    /// The dangling reference sits in the last object, after two entries that carry a HitCounter,
    /// one of them from a template. A loader that created objects while reading would already have
    /// made those two when it met the fault.
    /// </summary>
    const string BrokenScene = """
        [
          { "name": "First", "components": [ { "type": "HitCounter", "startHits": 1 } ] },
          { "name": "Second", "children": [
              { "name": "Placed", "extends": "Templates/Gun" },
              { "name": "Last", "components": [ { "type": "LinkSample", "target": { "ref": "/First/Nope" } } ] } ] }
        ]
        """;

    const string GunTemplate = """{ "name": "Gun", "components": [ { "type": "HitCounter", "startHits": 5 } ] }""";

    [Fact]
    public void A_scene_whose_file_is_at_fault_loads_empty_with_the_fault_logged_and_reported()
    {
        using var assets = new TempAssets(("scenes/Broken.json", BrokenScene), ("resources/Templates/Gun.json", GunTemplate),
            ("scenes/Fine.json", """{ "name": "Menu", "components": [ { "type": "HitCounter" } ] }"""));
        // The counter is static and other tests raise it too, so it has to start from zero here.
        HitCounter.CreatedCount = 0;
        var host = new HeadlessHost();
        host.ExpectError("Scene 'Broken' could not be loaded");
        var library = ContentLibrary.Mount(host.World, assets.Root, ContentTestKit.Assemblies);
        (string scene, ContentException error)? reported = null;
        // If the event never fires, this stays null and reading its Value below fails the test.
        library.SceneFailed += (s, e) => reported = (s, e);
        // A good scene comes first, so the test also shows that a failed load still replaces what
        // was there.
        host.World.Scenes.LoadNow("Fine");
        host.Step();

        var scene = host.World.Scenes.LoadNow("Broken");
        // Several frames give anything created late the chance to show up before the world is
        // checked for being empty.
        host.Step(3);

        Assert.Equal("Broken", scene.Name);
        Assert.Same(scene, host.World.ActiveScene);
        Assert.Empty(scene.Roots);
        // This looks at the whole world and not just the new scene, so stray objects outside its
        // roots count too.
        Assert.Empty(host.World.AllObjects());
        Assert.Equal(0, host.World.ComponentCount);
        Assert.Equal(1, HitCounter.CreatedCount); // the earlier scene's only; none of the broken scene's was ever created
        Assert.Equal("Broken", reported!.Value.scene);
        Assert.Equal(("scenes/Broken.json", "Second/Last", "LinkSample.target"), (reported.Value.error.File, reported.Value.error.ObjectPath, reported.Value.error.Field));
        Assert.Same(reported.Value.error, library.LastSceneError);
        Assert.True(host.World.Log.Contains("scenes/Broken.json, object 'Second/Last', field 'LinkSample.target'", LogLevel.Error));
        // A later load that succeeds must clear the stored error, or it would seem to belong to
        // the current scene.
        host.World.Scenes.LoadNow("Fine");
        Assert.Null(library.LastSceneError);
        Assert.NotNull(host.World.Find("Menu"));
    }

    [Fact]
    public void A_scene_loaded_at_the_end_of_a_frame_from_its_file_replaces_the_active_one()
    {
        using var assets = new TempAssets(("scenes/Menu.json", """{ "name": "MenuRoot" }"""), ("scenes/Level.json", """[ { "name": "A" }, { "name": "B", "active": false } ]"""));
        var host = new HeadlessHost();
        ContentLibrary.Mount(host.World, assets.Root, ContentTestKit.Assemblies);
        host.World.Scenes.LoadNow("Menu");

        // Load only requests the change, so MenuRoot is still there on the next line and goes
        // during the step. LoadNow, used above, switches at once.
        Assert.True(host.World.Scenes.Load("Level"));
        Assert.NotNull(host.World.Find("MenuRoot"));
        host.Step();

        Assert.Equal("Level", host.World.ActiveScene.Name);
        Assert.Null(host.World.Find("MenuRoot"));
        Assert.Equal(new[] { "A", "B" }, host.World.ActiveScene.Roots.Select(r => r.Name));
        // An inactive root is still built and keeps its place in file order.
        Assert.False(host.World.ActiveScene.Roots[1].ActiveInHierarchy);
    }

    [Fact]
    public void In_a_scene_a_relative_path_starts_from_the_root_it_is_written_under()
    {
        // Both roots have a child called Door, so a path resolved from the wrong start would find
        // the other one. "Door" must give Canvas/Door, and the leading slash in "/Level/Door"
        // starts from the scene.
        using var assets = new TempAssets(("scenes/S.json", """
            [ { "name": "Level", "children": [ { "name": "Door" } ] },
              { "name": "Canvas", "children": [ { "name": "Door" } ],
                "components": [ { "type": "LinkSample", "target": { "ref": "Door" }, "point": { "ref": "/Level/Door" } } ] } ]
            """));
        var world = new World();
        ContentLibrary.Mount(world, assets.Root, ContentTestKit.Assemblies);

        world.Scenes.LoadNow("S");

        var links = world.Find("Canvas")!.GetComponent<LinkSample>()!;
        Assert.Equal(("Canvas/Door", "Level/Door"), (links.target!.Path, links.point!.SceneObject.Path));
    }

    [Fact]
    public void A_click_list_written_in_its_long_form_calls_the_same_way()
    {
        // Here the list of calls is wrapped in an object under "calls" instead of being the value
        // of "onClick" itself. One press passes 2 to AddHits on a counter at 0, so the result also
        // proves that the argument arrived.
        using var assets = new TempAssets(("scenes/S.json", """
            { "name": "Thing",
              "components": [ { "type": "LinkSample",
                                "onClick": { "calls": [ { "target": "Child", "operation": "AddHits", "argument": 2 } ] } } ],
              "children": [ { "name": "Child", "components": [ { "type": "HitCounter" } ] } ] }
            """));
        var host = new HeadlessHost();
        ContentLibrary.Mount(host.World, assets.Root, ContentTestKit.Assemblies);
        host.World.Scenes.LoadNow("S");
        host.Step();

        host.World.Find("Thing")!.GetComponent<LinkSample>()!.Press();

        Assert.Equal(2, host.World.Find("Thing/Child")!.GetComponent<HitCounter>()!.hits);
    }

    [Fact]
    public void A_resource_at_fault_loads_as_nothing_and_leaves_no_object_in_the_scene()
    {
        // The bad value comes after a child placed from a template, so the part already read must
        // not be left behind as objects.
        using var assets = new TempAssets(("resources/Bad.json", """{ "name": "Bad", "children": [ { "name": "Gun", "extends": "Templates/Gun" }, { "name": "X", "components": [ { "type": "ValueSample", "count": "many" } ] } ] }"""),
            ("resources/Templates/Gun.json", GunTemplate));
        var host = new HeadlessHost();
        host.ExpectError("Resource 'Bad' could not be loaded");
        ContentLibrary.Mount(host.World, assets.Root, ContentTestKit.Assemblies);

        Assert.Null(host.World.Resources.Load("Bad"));
        host.Step();

        Assert.Empty(host.World.AllObjects());
        Assert.True(host.World.Log.Contains("resources/Bad.json, object 'Bad/X', field 'ValueSample.count'", LogLevel.Error));
    }

    [Fact]
    public void A_template_reference_to_a_faulty_resource_carries_the_resources_own_fault()
    {
        // The number 3 stands where a text belongs. User.json has no fault of its own beyond
        // pointing at this file.
        using var assets = new TempAssets(("resources/Bad.json", """{ "name": "Bad", "tag": 3 }"""),
            ("resources/User.json", ContentTestKit.OneComponent("LinkSample", "\"prefab\": { \"template\": \"Bad\" }")));
        var library = ContentLibrary.Mount(new World(), assets.Root, ContentTestKit.Assemblies);

        var e = Assert.Throws<ContentException>(() => library.BuildResource("User"));

        Assert.Equal(("resources/User.json", "LinkSample.prefab"), (e.File, e.Field));
        // The outer error names the file and field holding the reference, and its problem text
        // contains the complete message of the inner one, so both places can be found.
        Assert.Contains("resources/Bad.json, object 'Bad', field 'tag': expected a text", e.Problem);
    }

    [Fact]
    public void A_template_whose_template_references_lead_back_to_itself_is_refused()
    {
        // This circle runs through "prefab" references and not through "extends". Following it
        // without a check would never end.
        using var assets = new TempAssets(("resources/A.json", ContentTestKit.OneComponent("LinkSample", "\"prefab\": { \"template\": \"B\" }")),
            ("resources/B.json", ContentTestKit.OneComponent("LinkSample", "\"prefab\": { \"template\": \"A\" }")));
        var world = new World();
        ContentLibrary.Mount(world, assets.Root, ContentTestKit.Assemblies);

        Assert.Null(world.Resources.Load("A"));
        Assert.True(world.Log.Contains("refers to itself"));
    }

    [Fact]
    public void A_template_reference_finds_templates_the_code_registered()
    {
        using var assets = new TempAssets(("resources/User.json", ContentTestKit.OneComponent("LinkSample", "\"prefab\": { \"template\": \"Code/Marker\" }")));
        var world = new World();
        var marker = SceneObject.CreateTemplate("Marker");
        // Registered before mounting, and with no file behind it. The reference must give this
        // very object, not a copy.
        world.Resources.Register("Code/Marker", marker);
        ContentLibrary.Mount(world, assets.Root, ContentTestKit.Assemblies);

        Assert.Same(marker, world.Resources.Load("User")!.GetComponent<LinkSample>()!.prefab);
    }

    [Fact]
    public void Files_and_folders_linking_outside_the_assets_folder_are_not_listed()
    {
        using var outside = new TempAssets(("secret.json", """{ "name": "Secret" }"""), ("dir/Inner.json", """{ "name": "Inner" }"""));
        using var assets = new TempAssets(("resources/Real.json", """{ "name": "Real" }"""), ("resources/Sub/Deep.json", """{ "name": "Deep" }"""));
        // Creating symbolic links needs the right permission; on Windows that means elevated
        // rights or developer mode.
        File.CreateSymbolicLink(Path.Combine(assets.Root, "resources", "Leak.json"), Path.Combine(outside.Root, "secret.json"));
        Directory.CreateSymbolicLink(Path.Combine(assets.Root, "resources", "LeakDir"), Path.Combine(outside.Root, "dir"));
        // This link stays inside the assets folder and must be listed: what counts is where a link
        // leads, not that it is one.
        File.CreateSymbolicLink(Path.Combine(assets.Root, "resources", "Alias.json"), Path.Combine(assets.Root, "resources", "Real.json"));
        Directory.CreateDirectory(Path.Combine(assets.Root, "scenes"));
        File.CreateSymbolicLink(Path.Combine(assets.Root, "scenes", "Leak.json"), Path.Combine(outside.Root, "secret.json"));
        var world = new World();

        var library = ContentLibrary.Mount(world, assets.Root, ContentTestKit.Assemblies);

        // Names are relative to the resources folder, with forward slashes and no extension.
        // Ordinal sorting keeps the expected order independent of the culture.
        Assert.Equal(new[] { "Alias", "Real", "Sub/Deep" }, library.ResourcePaths.Order(StringComparer.Ordinal));
        Assert.Empty(library.SceneNames);
        Assert.False(world.Resources.Exists("Leak"));
        Assert.False(world.Scenes.IsRegistered("Leak"));
        // One message for each link that leads out: two under resources and one under scenes. The
        // linked folder counts once.
        Assert.Equal(3, world.Log.Count("leads outside the assets folder"));
        // The object's name comes from the JSON text and not from the name of the link.
        Assert.Equal("Real", world.Resources.Load("Alias")!.Name);
    }

    [Fact]
    public void A_missing_assets_folder_registers_nothing_and_says_so()
    {
        var world = new World();

        // The random part makes sure that the folder does not exist. Mounting must still return a
        // library, with a warning instead of an exception.
        var library = ContentLibrary.Mount(world, Path.Combine(Path.GetTempPath(), "velmora-no-such-" + Guid.NewGuid().ToString("N")), ContentTestKit.Assemblies);

        Assert.Empty(library.SceneNames);
        Assert.Empty(world.Resources.Paths);
        Assert.True(world.Log.Contains("there is no assets folder", LogLevel.Warning));
    }
}
