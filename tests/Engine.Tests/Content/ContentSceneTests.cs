/*
 * Mounts the fixture assets folder on a headless world and checks what the content loader builds
 * from it: names, templates, references, bindings and copies. xUnit makes a new instance for each
 * test, so the constructor gives each one its own host and a freshly mounted library. Tests about
 * placed objects call LoadBattle first and then look objects up by path, while tests about
 * templates load a resource directly and need no scene. HitCounter keeps a static count across
 * instances, so the class belongs to the "World" collection, whose tests do not run in parallel
 * with one another.
 */
using System.Numerics;
using Velmora.Engine.Content;

namespace Velmora.Engine.Tests.Content;

/// <summary>The fixture assets: a battle scene of placed snipers (templates extending templates) and a canvas.</summary>
[Collection("World")]
public class ContentSceneTests
{
    readonly HeadlessHost host = new();
    readonly ContentLibrary library;

    public ContentSceneTests()
    {
        // The count is static and outlives a test, so it is cleared before mounting; the later
        // check that loading a resource creates nothing relies on starting from zero.
        HitCounter.CreatedCount = 0;
        library = ContentLibrary.Mount(host.World, ContentTestKit.FixtureRoot, ContentTestKit.Assemblies);
    }

    World World => host.World;
    Scene LoadBattle() => World.Scenes.LoadNow("Battle");
    /// <summary>
    /// Turns a failed lookup into an error that names the path, so a wrong path does not surface
    /// later as a bare null reference.
    /// </summary>
    SceneObject Object(string path) => World.Find(path) ?? throw new InvalidOperationException($"no {path}");

    [Fact]
    public void Every_file_is_registered_under_its_scene_name_or_resource_path()
    {
        Assert.Equal(new[] { "Battle" }, library.SceneNames);
        Assert.True(World.Scenes.IsRegistered("Battle"));
        // Sorted ordinally, so the expected list depends neither on the order of registration nor
        // on the culture of the machine.
        Assert.Equal(new[] { "Mission2/Mission_2_1", "PrefabUI/PausePanel", "Templates/EliteSniper", "Templates/Sniper", "Templates/Soldier" },
            World.Resources.Paths.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_loaded_scene_holds_its_roots_active_with_fields_set_before_components_are_created()
    {
        var scene = LoadBattle();

        Assert.Equal(new[] { "Level", "Canvas" }, scene.Roots.Select(r => r.Name));
        Assert.All(scene.Roots, r => Assert.True(r.ActiveInHierarchy));
        // ActiveSelf is the child's own flag: an active root does not switch on a child that its
        // file marks inactive.
        Assert.False(Object("Canvas").FindChild("PauseButton")!.ActiveSelf);
        var enemy = Object("Level/Enemy 1");
        // Both numbers being 2 proves the order: had the component been created before its fields
        // were set, hitsAtCreation would hold the class default and not the written value.
        Assert.Equal((2, 2), (enemy.GetComponent<HitCounter>()!.startHits, enemy.GetComponent<HitCounter>()!.hitsAtCreation));
        Assert.Equal(20, enemy.FindChild("Weapon")!.GetComponent<HitCounter>()!.hitsAtCreation);
        Assert.Equal(new Vector3(10, 0, 0), enemy.Transform.Position);
    }

    [Fact]
    public void References_written_in_a_base_template_point_into_each_placed_copy_of_it()
    {
        LoadBattle();

        // Two copies are compared with their own children by identity, so a reference left
        // pointing into the template, or into the other copy, fails for at least one of them.
        foreach (var name in new[] { "Enemy 1", "Enemy 2" })
        {
            var enemy = Object("Level/" + name);
            var links = enemy.GetComponent<LinkSample>()!;
            Assert.Same(enemy.FindChild("Weapon"), links.target);
            Assert.Same(enemy.FindChild("Weapon/Muzzle")!.Transform, links.point);
            Assert.Same(enemy.GetComponent<HitCounter>(), links.counter);
            // "Route/A" relative, "/Soldier/Route/B" absolute under the base template's own root name.
            Assert.Equal(new[] { enemy.FindChild("Route/A")!.Transform, enemy.FindChild("Route/B")!.Transform }, links.points);
            Assert.Same(enemy.FindChild("Route/A")!.Transform, links.route[0].marker);
            // The binding's target is remapped like a plain reference, here to the root of the
            // copy itself.
            Assert.Same(enemy, links.onHit!.target);
        }
    }

    [Fact]
    public void Absolute_paths_reach_other_roots_of_the_scene_for_objects_transforms_components_and_lists()
    {
        LoadBattle();
        var canvas = Object("Canvas").GetComponent<LinkSample>()!;

        Assert.Same(Object("Level/Enemy 2"), canvas.target);
        Assert.Same(Object("Level/Enemy 1/Weapon/Muzzle").Transform, canvas.point);
        Assert.Same(Object("Level/Boss/Weapon").GetComponent<HitCounter>(), canvas.counter);
        Assert.Same(Object("Level/Enemy 1").GetComponent<HitCounter>(), canvas.hittable);
        Assert.Equal(new[] { Object("Level/Enemy 1/Route/A").Transform, Object("Level/Enemy 2/Route/B").Transform }, canvas.points);
        // The list mixes a component on a placed root with one on a child, so an entry's path
        // decides which of an object's counters is taken.
        Assert.Equal(new[] { Object("Level/Enemy 1").GetComponent<HitCounter>(), Object("Level/Enemy 2/Weapon").GetComponent<HitCounter>() }, canvas.counters);
    }

    [Fact]
    public void A_template_extending_a_template_keeps_the_base_and_lays_its_overrides_over_it()
    {
        var sniper = World.Resources.Load("Templates/Sniper")!;

        Assert.Equal(("Sniper", "Enemy", 13), (sniper.Name, sniper.Tag, sniper.Layer));
        Near(MathUtil.FromEuler(0, 180, 0), sniper.Transform.LocalRotation);
        // Components of the base are overridden by class, new ones added after them.
        Assert.Equal(new[] { "HitCounter", "LinkSample", "ValueSample" }, sniper.Components.Select(c => c.GetType().Name));
        // The counter on the root reads 2 and the one on Weapon reads 20, so an override reaches
        // only the object it is written for.
        Assert.Equal(2, sniper.GetComponent<HitCounter>()!.startHits);
        Assert.Equal(4f, sniper.GetComponent<ValueSample>()!.speed);
        // Children matched by name are overridden; their own children from the base stay; new ones are added.
        Assert.Equal(new[] { "Weapon", "Route", "Perch" }, sniper.Children.Select(c => c.Name));
        var weapon = sniper.FindChild("Weapon")!;
        Assert.Equal((20, new Vector3(0.3f, 1.4f, 0.5f)), (weapon.GetComponent<HitCounter>()!.startHits, weapon.Transform.LocalPosition));
        // Muzzle comes from the base and Scope is added behind it: overriding Weapon merges into
        // its list of children and does not replace it.
        Assert.Equal(new[] { "Muzzle", "Scope" }, weapon.Children.Select(c => c.Name));
    }

    [Fact]
    public void Three_levels_of_templates_merge_with_the_nearest_override_winning()
    {
        var elite = World.Resources.Load("Templates/EliteSniper")!;
        var links = elite.GetComponent<LinkSample>()!;
        var counter = elite.GetComponent<HitCounter>()!;

        Assert.Equal(("EliteSniper", "Boss", new Vector3(1, 2, 3)), (elite.Name, elite.Tag, elite.Transform.LocalPosition));
        Near(MathUtil.FromEuler(0, 180, 0), elite.Transform.LocalRotation); // from the middle template
        // The middle template leaves startHits at 2, as the Sniper test shows, so 3 can only come
        // from the outermost file.
        Assert.Equal((3, false), (counter.startHits, counter.Enabled));
        Assert.Same(elite.FindChild("Weapon/Scope"), links.target);          // a child the middle template added
        Assert.Same(elite.FindChild("Weapon/Muzzle")!.Transform, links.point); // untouched value of the first template
        Assert.NotNull(elite.FindChild("Perch"));
    }

    [Fact]
    public void Bindings_written_in_content_call_their_operations_after_the_scene_loads()
    {
        LoadBattle();
        host.Step();

        // One Press fires the bindings written on Canvas, which reach three objects; the counts
        // below tell which operation ran where and with what argument.
        Object("Canvas").GetComponent<LinkSample>()!.Press();

        Assert.Equal(1, Object("Level/Enemy 1").GetComponent<HitCounter>()!.hits);
        var bossWeapon = Object("Level/Boss/Weapon").GetComponent<HitCounter>()!;
        Assert.Equal((1, "Canvas"), (bossWeapon.hits, bossWeapon.lastArgument));
        Assert.Equal(5, Object("Level/Enemy 2").GetComponent<HitCounter>()!.hits);
        // A binding whose operation cannot be found shows up in the log, so the log is checked
        // besides the counts.
        Assert.False(World.Log.Contains("has no operation"));
        // This binding targets its own enemy, whose count stood at 1 after Press, so a direct
        // Invoke takes it to 2.
        Assert.True(Object("Level/Enemy 1").GetComponent<LinkSample>()!.onHit!.Invoke(World.Log));
        Assert.Equal(2, Object("Level/Enemy 1").GetComponent<HitCounter>()!.hits);
    }

    [Fact]
    public void A_template_reference_holds_the_resource_itself_and_a_component_typed_one_its_component()
    {
        LoadBattle();
        var panel = World.Resources.Load("PrefabUI/PausePanel")!;
        var canvas = Object("Canvas").GetComponent<LinkSample>()!;

        // Identity with the loaded resource shows that a template reference makes no copy; code
        // that wants an object in the scene has to instantiate it.
        Assert.Same(panel, canvas.prefab);
        Assert.Same(panel.GetComponent<LinkSample>(), canvas.prefabLinks);
        Assert.Same(panel, Object("Level/Enemy 2").GetComponent<LinkSample>()!.prefab);
        Assert.Null(Object("Level/Enemy 1").GetComponent<LinkSample>()!.prefab);
        Assert.True(panel.IsTemplate);
    }

    [Fact]
    public void A_resource_loads_once_as_a_template_and_its_copies_are_fresh_with_references_remapped()
    {
        var panel = World.Resources.Load("PrefabUI/PausePanel")!;
        Assert.Same(panel, World.Resources.Load("PrefabUI/PausePanel"));
        // Loading builds the objects without running their creation step, so the static count is
        // still zero until Instantiate is called.
        Assert.Equal(0, HitCounter.CreatedCount);

        var a = World.Instantiate(panel);
        var b = World.Instantiate(panel);
        host.Step();

        var resumeA = a.FindChild("Resume")!.GetComponent<HitCounter>()!;
        Assert.NotSame(panel.FindChild("Resume")!.GetComponent<HitCounter>(), resumeA);
        Assert.Equal((4, 4), (resumeA.startHits, resumeA.hitsAtCreation));
        // The copy's reference leads to its own Resume child; if it were not remapped, Press would
        // count on the template and the checks below would fail.
        Assert.Same(a.FindChild("Resume"), a.GetComponent<LinkSample>()!.target);
        a.GetComponent<LinkSample>()!.Press();
        Assert.Equal((1, 0), (resumeA.hits, b.FindChild("Resume")!.GetComponent<HitCounter>()!.hits));
        Assert.Equal(0, panel.FindChild("Resume")!.GetComponent<HitCounter>()!.hits);
    }

    [Fact]
    public void Resources_in_folders_are_named_by_their_folder_path()
    {
        var level = World.Resources.Load("Mission2/Mission_2_1")!;

        Assert.Equal(new Vector3(0, 0, -40), level.FindChild("StartPoint")!.Transform.LocalPosition);
        // The bare file name finds nothing, and Load answers an unknown path with null, not with
        // an exception.
        Assert.Null(World.Resources.Load("Mission_2_1"));
    }

    [Fact]
    public void Every_fixture_file_checks_clean()
    {
        Assert.Empty(library.CheckAll());
        // Checking builds objects from the files, so this makes sure none of them stays behind in
        // the active scene.
        Assert.Empty(World.ActiveScene.Roots);
    }

    /// <summary>
    /// A quaternion and its negation describe the same rotation, hence the absolute value of the
    /// dot product. For unit quaternions the limit of 0.99999 allows about half a degree of
    /// difference.
    /// </summary>
    static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");
}
