using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game.Tests.Content;

/// <summary>A player's body walking the real ArabicScene: up the ramps, through an alley, into the things that stop him.</summary>
[Collection("World")]
public class ArabicSceneWalkTests : IClassFixture<ArabicSceneFixture>
{
    const float Dt = 1 / 60f;
    readonly ArabicSceneFixture map;

    public ArabicSceneWalkTests(ArabicSceneFixture map) => this.map = map;

    /// <summary>Walks a player-sized body from a point on the ground for some seconds and returns where his feet end.</summary>
    Vector3 Walk(Vector3 feet, Vector3 velocity, float seconds)
    {
        map.World.MakeCurrent();   // new objects join the current world's scene
        var player = new SceneObject("Walker") { Layer = PhysicsLayers.PlayerBody };
        player.Transform.Position = feet;
        var body = player.AddComponent<CharacterBody>();
        body.center = new Vector3(0, 0.9f, 0);
        try
        {
            for (float t = 0; t < seconds; t += Dt) body.Walk(velocity, Dt);
            return player.Transform.Position;
        }
        finally
        {
            map.World.Destroy(player);
            map.Host.Step();
        }
    }

    [Fact]
    public void The_player_walks_up_the_east_ramp_onto_the_holdout_roof()
    {
        var end = Walk(new Vector3(13, 0, -31), new Vector3(-3, 0, 0), 3.5f);
        Assert.InRange(end.Y, 3.95f, 4.1f);
        Assert.InRange(end.X, -6.5f, 6.5f);
    }

    [Fact]
    public void The_player_walks_up_a_house_ramp_onto_its_roof()
    {
        // House_N1 of the east market: the ramp's foot is at z 17.2 behind the house, its top on the back wall at z 13.
        var end = Walk(new Vector3(23.6f, 0, 18.5f), new Vector3(0, 0, -3), 3f);
        Assert.InRange(end.Y, 3.45f, 3.6f);
        Assert.InRange(end.Z, 6f, 13f);
    }

    [Fact]
    public void The_parapet_keeps_the_player_on_the_holdout_roof()
    {
        var end = Walk(new Vector3(0, 4, -25), new Vector3(0, 0, 3), 2f);
        Assert.InRange(end.Y, 3.95f, 4.1f);
        Assert.InRange(end.Z, -23.2f, -22.6f);   // stopped by the parapet's inner face at z -22.3
    }

    [Fact]
    public void The_player_walks_through_an_alley_from_the_market_street_to_the_lane_behind()
    {
        var end = Walk(new Vector3(31.5f, 0, 2), new Vector3(0, 0, 3), 5f);
        Assert.InRange(end.Z, 16.5f, 17.5f);
        Assert.InRange(end.X, 31.4f, 31.6f);
    }

    [Fact]
    public void A_market_stall_stops_the_player_walking_along_its_row()
    {
        var end = Walk(new Vector3(58, 0, 4.5f), new Vector3(-3, 0, 0), 3f);
        Assert.InRange(end.X, 53.35f, 53.5f);    // the first stall's counter ends at x 53.0, the body is 0.4 m round
    }

    [Fact]
    public void The_player_climbs_a_dune_but_the_invisible_wall_at_the_edge_stops_him()
    {
        var end = Walk(new Vector3(70, 0, 20), new Vector3(4, 0, 0), 5f);
        Assert.True(end.Y > 3.5f, $"not on the dune: {end}");
        Assert.InRange(end.X, 79.4f, 79.7f);
    }
}
