using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// One run of the content check over objects of one file. Components report what is wrong with their fields
/// through it (<see cref="Problem"/>, <see cref="Entries"/>, <see cref="Named"/>, <see cref="Standing"/>);
/// each report names the file, the object and the field.
/// </summary>
public sealed class ContentCheck
{
    /// <summary>Heights above the feet and radius of the spheres that stand for a body.</summary>
    static readonly float[] bodyHeights = { 0.5f, 1.0f, 1.5f };
    const float BodyRadius = 0.25f;

    readonly ContentChecks checks;
    readonly PhysicsSystem? geometry;
    readonly Action<ContentProblem> report;
    readonly List<Collider> touching = new();
    Behaviour? current;

    /// <param name="inPlace">The objects are checked where they play (see <see cref="InPlace"/>).</param>
    /// <param name="geometry">The physics of the scene the objects stand in, for <see cref="Standing"/>; null where no scene is loaded.</param>
    public ContentCheck(ContentChecks checks, string file, bool inPlace, PhysicsSystem? geometry, Action<ContentProblem> report)
    {
        this.checks = checks;
        this.geometry = geometry;
        this.report = report;
        File = file;
        InPlace = inPlace;
    }

    public World World => checks.World;
    /// <summary>The file checked, relative to the assets folder.</summary>
    public string File { get; }

    /// <summary>
    /// The objects are where they play: in a scene, or a level in the scene it is played in. A template on its
    /// own may be a base that others complete (a soldier whose route the level gives), so what only matters
    /// in play (a route to walk, room to stand) is checked in place only.
    /// </summary>
    public bool InPlace { get; }

    /// <summary>Checked inside the scene it plays in (the content check), not on its own as the game loads it.</summary>
    public bool InScene => InPlace && geometry != null;

    /// <summary>The component being checked.</summary>
    public Behaviour Component => current ?? throw new InvalidOperationException("No component is being checked.");

    /// <summary>Checks an object and everything under it, active or not.</summary>
    public void Tree(SceneObject root)
    {
        foreach (var c in root.Components.ToArray()) Check(c);
        foreach (var child in root.Children.ToArray()) Tree(child);
    }

    /// <summary>Runs a component's own check and every rule on it. A check that throws is itself reported.</summary>
    public void Check(Behaviour component)
    {
        var outer = current;
        current = component;
        try
        {
            (component as IContentCheck)?.CheckContent(this);
            foreach (var rule in checks.Rules) rule.Check(component, this);
        }
        catch (Exception e)
        {
            Problem("", $"the content check failed: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            current = outer;
        }
    }

    /// <summary>A field of the component being checked ("currentLevel.nextWave[2]") does not hold what it must.</summary>
    public void Problem(string field, string problem) => Report(field, problem, warning: false);

    /// <summary>A field of the component being checked holds what plays but is likely a mistake.</summary>
    public void Warning(string field, string warning) => Report(field, warning, warning: true);

    void Report(string field, string text, bool warning)
    {
        var c = Component;
        var name = c.GetType().Name;
        report(new ContentProblem(File, c.SceneObject.Path, field.Length == 0 ? name : name + "." + field, text, warning));
    }

    /// <summary>An object's own property ("position", "name") does not hold what it must.</summary>
    public void ObjectProblem(SceneObject obj, string property, string problem) =>
        report(new ContentProblem(File, obj.Path, property, problem));

    /// <summary>
    /// An array with one entry per something (per wave, per level): false, and reported, when it has fewer
    /// than <paramref name="expected"/> entries; <paramref name="consequence"/> says what a missing entry does.
    /// </summary>
    public bool Entries(string field, int length, int expected, string per, string consequence)
    {
        if (length >= expected) return true;
        Problem(field, $"has {length} {(length == 1 ? "entry" : "entries")} for {expected} {per}; {consequence}");
        return false;
    }

    /// <summary>
    /// A name that must exist: false, and reported, when it names nothing. An empty name names nothing on
    /// purpose and passes, as does a kind this world keeps no list of (it cannot be told here).
    /// </summary>
    public bool Named(string field, string kind, string? name)
    {
        if (string.IsNullOrEmpty(name) || checks.NameExists(kind, name) != false) return true;
        Problem(field, $"there is no {kind} named '{name}'");
        return false;
    }

    /// <summary>
    /// A point a body stands on (a spawn point, a waypoint, a player's start or walk): reported when a body
    /// standing there would be inside solid level geometry (<see cref="ContentChecks.SolidLayers"/>), or when
    /// the point is on the ground but off the scene's navigation mesh (<see cref="OnNavigationMesh"/>). Only
    /// checked in place, where the scene's geometry is known.
    /// </summary>
    public void Standing(Transform point)
    {
        if (geometry == null || !InPlace || checks.SolidLayers == 0) return;
        var feet = point.Position;
        foreach (var h in bodyHeights)
        {
            geometry.OverlapSphere(feet + new Vector3(0, h, 0), BodyRadius, checks.SolidLayers, touching);
            foreach (var c in touching)
            {
                if (!c.IsStaticGeometry) continue;
                ObjectProblem(point.SceneObject, "position", $"a body standing at {Format(feet)} is inside solid geometry ('{c.SceneObject.Path}')");
                return;
            }
        }
        OnNavigationMesh(point);
    }

    /// <summary>How far above the ground a point still stands on it, and how far off the mesh it may lie.</summary>
    const float OnGroundHeight = 0.6f, MeshReach = 0.5f;

    /// <summary>
    /// A point on the ground must lie on the navigation mesh baked from the scene (a roof or a ledge reached by
    /// no ramp is an island of it, and counts): a soldier placed or sent there stands where the walkers walk.
    /// Points in the air (a descent, a helicopter's path) are not on the ground and pass.
    /// </summary>
    public void OnNavigationMesh(Transform point)
    {
        if (geometry == null || !InPlace || checks.SolidLayers == 0) return;
        var feet = point.Position;
        if (!geometry.Raycast(feet + new Vector3(0, OnGroundHeight, 0), -Vector3.UnitY, OnGroundHeight * 2, checks.SolidLayers, out _)) return;
        var mesh = World.GetSystem<NavigationSystem>().Mesh;
        if (mesh != null && mesh.SamplePosition(feet, MeshReach, out var hit) && MathF.Abs(hit.position.Y - feet.Y) <= OnGroundHeight) return;
        ObjectProblem(point.SceneObject, "position",
            $"stands on the ground at {Format(feet)} but off the navigation mesh (too close to a wall or on ground nobody walks); a soldier there could not move");
    }

    /// <summary>Depth below a point that still counts as ground under it.</summary>
    public const float GroundDepth = 10f;

    /// <summary>
    /// A point the player starts at: reported when no solid geometry lies within <see cref="GroundDepth"/> below it
    /// (a map without ground, a start off the map) or when it lies under the ground. Only checked in place.
    /// </summary>
    public void OnGround(Transform point)
    {
        if (geometry == null || !InPlace || checks.SolidLayers == 0) return;
        var feet = point.Position;
        if (geometry.Raycast(feet + new Vector3(0, 50f, 0), -Vector3.UnitY, 50f + GroundDepth, checks.SolidLayers, out var hit))
        {
            float below = hit.Point.Y - feet.Y;
            if (below > 1f) ObjectProblem(point.SceneObject, "position", FormattableString.Invariant($"is {below:0.#} m below the ground at {Format(feet)}; the player would fall through the map"));
            return;
        }
        ObjectProblem(point.SceneObject, "position", $"has no ground within {GroundDepth:0} m below {Format(feet)}; the player would fall for ever");
    }

    static string Format(Vector3 v) => FormattableString.Invariant($"({v.X:0.##}, {v.Y:0.##}, {v.Z:0.##})");
}
