/*
 * Checks where the minimap puts its dots, which items it draws and when they leave it. The
 * constructor builds one player and one map for each test, as xUnit creates the class anew every
 * time. A test places items with Enemy, steps the host so that the map lays out its dots, and
 * reads them back through DotAt or, as the renderer would draw them, through DrawnDots. Positions
 * read before a step would be missing or stale.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Kits.Tests.Minimap;

[Collection("World")]
public class MinimapTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world exists before the first
    /// scene object, which takes no world argument.
    /// </summary>
    readonly HeadlessHost host = new(new World());
    readonly Transform player;
    readonly Kits.Minimap map;

    public MinimapTests()
    {
        player = new SceneObject("Player").Transform;
        var canvas = new SceneObject("MapCanvas");
        canvas.AddComponent<Canvas>();
        map = canvas.AddComponent<Kits.Minimap>();
        map.player = player;
        // The range is a radius, so half the panel, 100 units, covers 50 m.
        map.range = 50f;
        map.panelSize = 200f; // 2 units per metre
    }

    MinimapItem Enemy(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o.AddComponent<MinimapItem>();
    }

    /// <summary>
    /// The item must have its dot already, so step the host after adding an item and before calling
    /// this.
    /// </summary>
    static Vector2 DotAt(MinimapItem item) => item.Dot!.GetComponent<UIRect>()!.anchoredPosition;

    [Theory]
    [InlineData(false, 0f, 10f, 20f, 20f, -40f)]   // north up: east is right, north is up (y down)
    [InlineData(false, 90f, 10f, 20f, 20f, -40f)]  // north up: the player's turn does not move dots
    [InlineData(true, 0f, 10f, 20f, 20f, -40f)]    // facing north the two agree
    [InlineData(true, 90f, 0f, 10f, -20f, 0f)]     // facing east, a point due north is on his left
    [InlineData(true, 90f, 10f, 0f, 0f, -20f)]     // and a point due east is straight ahead
    [InlineData(true, 180f, 0f, 10f, 0f, 20f)]     // facing south, north is behind him
    public void Dots_sit_by_their_position_relative_to_the_player(bool rotate, float yaw, float x, float z, float mapX, float mapY)
    {
        map.rotateWithPlayer = rotate;
        player.Position = new Vector3(100, 0, -50);
        player.Rotation = MathUtil.FromEuler(0, yaw, 0);
        // The offset is added to a player away from the origin, so a map that used world positions
        // would fail. The height of 3 must not show in the result.
        var enemy = Enemy("Enemy", player.Position + new Vector3(x, 3, z));
        host.Step();

        var p = DotAt(enemy);
        Assert.Equal(mapX, p.X, 2);
        Assert.Equal(mapY, p.Y, 2);
    }

    [Fact]
    public void Dots_follow_their_objects_and_the_arrow_turns_on_a_north_up_map()
    {
        map.rotateWithPlayer = false;
        var enemy = Enemy("Enemy", new Vector3(5, 0, 0));
        host.Step();
        Assert.Equal(new Vector2(10, 0), DotAt(enemy));
        enemy.Transform.Position = new Vector3(0, 0, -5);
        player.Rotation = MathUtil.FromEuler(0, 45, 0);
        host.Step();
        // 5 m south gives +10, as y grows downwards on the map.
        Assert.Equal(0f, DotAt(enemy).X, 3);
        Assert.Equal(10f, DotAt(enemy).Y, 3);
        Assert.Equal(45f, MathUtil.ToEuler(map.Arrow!.Transform.LocalRotation).Z, 1);
    }

    /// <summary>
    /// Unclamped, 300 m would be 600 units. The round map keeps the direction and shortens it to
    /// 100, so a diagonal gives 100 / √2 = 70.71 on each axis; the square one limits each axis to
    /// 100 by itself.
    /// </summary>
    [Theory]
    [InlineData(true, 300f, 0f, 100f, 0f)]
    [InlineData(true, 300f, 300f, 70.71f, -70.71f)]
    [InlineData(false, 300f, 300f, 100f, -100f)]
    public void Items_beyond_the_range_sit_on_the_edge_of_the_round_or_square_map(bool round, float x, float z, float mapX, float mapY)
    {
        map.round = round;
        map.rotateWithPlayer = false;
        var enemy = Enemy("Far", new Vector3(x, 0, z));
        host.Step();
        Assert.Equal(mapX, DotAt(enemy).X, 1);
        Assert.Equal(mapY, DotAt(enemy).Y, 1);
    }

    [Fact]
    public void A_removed_item_is_not_drawn_from_that_frame_on_and_the_others_stay()
    {
        var dead = Enemy("Dead", new Vector3(5, 0, 5));
        var alive = Enemy("Alive", new Vector3(-5, 0, 5));
        host.Step();
        var dot = dead.Dot!;
        Assert.Equal(2, DrawnDots().Count);

        // No step follows before the asserts: the dot has to go at once, not at the map's next
        // update.
        dead.RemoveNow();

        Assert.False(dot.ActiveInHierarchy);
        Assert.Null(dead.Dot);
        Assert.Equal(new[] { alive.Dot! }, DrawnDots());
        dead.Enabled = true; // a later enable does not bring a removed item back
        host.Step();
        Assert.Single(map.Items);
    }

    [Fact]
    public void Items_enabled_before_the_map_existed_are_shown_and_destroyed_ones_leave()
    {
        // The item is enabled while the map is inactive, so the map has to pick it up when it
        // comes back.
        map.SceneObject.SetActive(false);
        var early = new SceneObject("Early").AddComponent<MinimapItem>();
        map.SceneObject.SetActive(true);
        host.Step();
        Assert.Contains(early, map.Items);

        host.World.Destroy(early.SceneObject);
        host.Step(2);
        Assert.Empty(map.Items);
        // Clearing a list that is already empty must not throw.
        map.ClearItems();
    }

    [Fact]
    public void A_copy_of_a_built_map_takes_over_its_panel_and_shows_each_item_once()
    {
        var enemy = Enemy("Enemy", new Vector3(5, 0, 0));
        host.Step();
        var copy = host.World.Instantiate(map.SceneObject);
        var copied = copy.GetComponent<Kits.Minimap>()!;
        copied.player = player;
        // With the first map off, the item is pointed at the copy and enabled again, which makes
        // it join the copy's list.
        map.SceneObject.SetActive(false);
        enemy.minimap = copied;
        enemy.Enabled = false;
        enemy.Enabled = true;
        host.Step(2);

        // The copy already contains the cloned panel and arrow; building new ones would give two
        // children of the same name.
        Assert.Single(copy.Children, c => c.Name == Kits.Minimap.PanelName);
        Assert.Single(copied.Panel!.Children, c => c.Name == Kits.Minimap.ArrowName);
        Assert.Equal(new[] { enemy.Dot! }, DrawnDots());
    }

    /// <summary>
    /// Asks the renderer for the whole world's draw list instead of asking one map, so a leftover
    /// dot of another map would be counted too.
    /// </summary>
    List<SceneObject> DrawnDots()
    {
        var list = new List<UIDrawItem>();
        UIRenderer.Collect(host.World, list);
        return list.Where(i => i.Source != null && i.Source.Name.StartsWith("Dot ")).Select(i => i.Source!).ToList();
    }
}
