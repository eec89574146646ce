using System.Reflection;
using System.Text.Json;
using Velmora.Engine;
using Velmora.Engine.Content;
using Velmora.Kits;

namespace Velmora.Game;

/// <summary>
/// Opens the game's content files for a world: every scene and template under assets/, with the game's
/// own components and the named assets the files refer to (animation controllers, sounds).
/// </summary>
public static class GameContent
{
    /// <summary>The assemblies whose components content files may name.</summary>
    public static readonly Assembly[] ComponentAssemblies =
    {
        typeof(Behaviour).Assembly, typeof(PathMover).Assembly, typeof(GameContent).Assembly,
    };

    /// <summary>Animation controllers content files name: "Soldier" (the scripted soldier), "SoldierFireTrigger" (NPC soldiers).</summary>
    public static AnimatorController? Controller(string name) => name switch
    {
        "Soldier" => SoldierAnimatorControllers.Create(),
        "SoldierFireTrigger" => SoldierAnimatorControllers.Create(fireIsTrigger: true),
        "SoldierAnimState" => SoldierAnimatorControllers.CreateWithAnimState(),
        _ => null,
    };

    /// <summary>The kind of name (<see cref="ContentNameAttribute"/>) of the player's weapons ("Rifle QK").</summary>
    public const string WeaponNames = "weapon";

    /// <summary>The template of the player every mission scene places.</summary>
    public const string PlayerTemplate = "Session/Player";

    /// <summary>The weapons of the player playing in the world, or else of the player's template; null when there is neither.</summary>
    static PlayerWeapons? PlayerWeapons(World world) =>
        world.FindObjectOfType<PlayerWeapons>()
        ?? (world.Resources.Exists(PlayerTemplate) ? world.Resources.Load(PlayerTemplate)?.GetComponentInChildren<PlayerWeapons>(includeInactive: true) : null);

    public static ContentLibrary Mount(World world, string? assetsRoot = null)
    {
        GameSounds.Register(world); // before any content names a sound
        var library = new ContentLibrary(world, assetsRoot ?? ContentLibrary.DefaultAssetsRoot, ComponentAssemblies);
        library.AddValueReader(typeof(AnimatorController), json =>
        {
            var name = json.ValueKind == JsonValueKind.String ? json.GetString() ?? "" : "";
            return Controller(name) ?? throw new FormatException($"there is no animation controller named '{name}'");
        });
        library.AddValueReader(typeof(AudioClip), json =>
        {
            var name = json.ValueKind == JsonValueKind.String ? json.GetString() ?? "" : "";
            // A missing sound leaves the object silent rather than refusing the whole file.
            return world.GetSystem<AudioSystem>().Clips.Find(name) ?? throw new MissingNameException($"there is no sound named '{name}'");
        });
        var checks = world.GetSystem<ContentChecks>();
        checks.SolidLayers = 1 << PhysicsLayers.LevelGeometry;
        checks.AddNames(WeaponNames, name => PlayerWeapons(world) is { } w ? w.IndexOf(name) >= 0 : null);
        library.RegisterAll();
        BackToMenu.Watch(world, library);
        return library;
    }
}
