using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Kits;

namespace Velmora.Game;

/// <summary>
/// A development view of the combat NPCs, shown and hidden with the "AI Overlay" button (F4) when the game runs
/// in development mode: over each NPC its name, faction, state, hit points and what it aims at; a line to its
/// aim point (green when it sees the target, yellow when it only heard it, grey otherwise); its sight cone (the
/// front it sees in, out to its detection range); its hearing circle; and the path its agent walks.
/// </summary>
public sealed class NpcAIOverlay : Behaviour
{
    public const string ToggleButton = InputNames.AIOverlay;

    /// <summary>Segments of each drawn circle and arc.</summary>
    const int CircleSegments = 24, ArcSegments = 10;
    /// <summary>Half-angle of the sight cone: the NPC sees all but the cone behind it where the dot product is below −0.45.</summary>
    static readonly float SightHalfAngle = MathF.Acos(-0.45f) * MathUtil.Rad2Deg;

    public float lineWidth = 0.05f;
    public int labelFontSize = 14;
    /// <summary>Available without the development switch.</summary>
    public bool showWithoutDevMode;
    [RuntimeOnly] public bool shown;

    static readonly Color Seen = new(0.3f, 1f, 0.35f), Heard = new(1f, 0.85f, 0.2f), Unseen = new(0.6f, 0.6f, 0.6f, 0.7f);
    static readonly Color Path = new(0.3f, 0.8f, 1f), Hearing = new(0.7f, 0.5f, 1f, 0.45f);

    readonly List<MeshRenderer> lines = new();
    readonly List<Text> labels = new();
    readonly List<EnemyAIController> soldierNpcs = new();
    readonly List<AI> kitNpcs = new();
    readonly NavPath path = new();
    /// <summary>Screen points of the labels placed this frame.</summary>
    readonly List<Vector2> placed = new();
    static readonly Vector2 LabelSize = new(220, 60);
    SceneObject? canvas;
    int lineCount, labelCount;

    /// <summary>Lines drawn at the last frame (for tests).</summary>
    public int LineCount => lineCount;
    /// <summary>The labels shown at the last frame, one per NPC in view.</summary>
    public IEnumerable<string> Labels => labels.Take(labelCount).Select(l => l.text);

    bool Available => showWithoutDevMode || World.IsDevelopment;

    protected override void OnFrame()
    {
        if (!Available) shown = false;
        else if (World.Input.GetButtonDown(ToggleButton)) shown = !shown;
    }

    protected override void OnAfterFrame()
    {
        lineCount = labelCount = 0;
        if (shown)
        {
            World.FindObjectsOfType(soldierNpcs);
            World.FindObjectsOfType(kitNpcs);
            foreach (var npc in soldierNpcs) Draw(npc, npc.CharacterDamageComponent?.hitPoints);
            foreach (var npc in kitNpcs) Draw(npc, npc.CharacterDamageComponent?.hitPoints);
        }
        for (int i = lineCount; i < lines.Count; i++) lines[i].Enabled = false;
        for (int i = labelCount; i < labels.Count; i++) labels[i].SceneObject.SetActive(false);
    }

    void Draw<T>(CombatNpc<T> npc, float? hitPoints) where T : CombatNpc<T>
    {
        if (!npc.IsActiveAndEnabled || npc.myTransform == null) return;
        var t = npc.myTransform;
        var feet = t.Position + Vector3.UnitY * 0.1f;
        var eye = t.Position + Vector3.UnitY * npc.eyeHeight;
        var colour = FactionColour(npc.factionNum);

        Arc(feet, t.Forward, npc.attackRangeAmt, SightHalfAngle, colour.WithAlpha(0.5f), edges: true);
        Arc(feet, t.Forward, npc.listenRange, 180f, Hearing, edges: false);
        if (npc.target != null)
            Line(eye, npc.lastVisibleTargetPosition, npc.targetVisible ? Seen : npc.heardPlayer || npc.heardTarget ? Heard : Unseen);
        if (npc.agent is { IsActiveAndEnabled: true, hasPath: true } agent)
        {
            agent.CopyPath(path);
            var from = t.Position + Vector3.UnitY * 0.1f;
            for (int i = 1; i < path.corners.Count; i++)
            {
                var to = path.corners[i] + Vector3.UnitY * 0.1f;
                Line(from, to, Path);
                from = to;
            }
        }
        Label(npc, t.Position + Vector3.UnitY * 2.3f, hitPoints, colour);
    }

    void Label<T>(CombatNpc<T> npc, Vector3 above, float? hitPoints, Color colour) where T : CombatNpc<T>
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var s = camera.WorldToScreenPoint(above);
        if (s.Z <= 0) return;
        var label = NextLabel();
        string aim = npc.target == null ? "no target"
            : (npc.TargetAIComponent != null ? npc.target.Name : "player") + (npc.targetVisible ? " (seen)" : npc.heardPlayer || npc.heardTarget ? " (heard)" : " (lost)");
        label.text = $"{npc.Name} F{npc.factionNum}\n{npc.Activity.ToString().ToUpperInvariant()}{(hitPoints is float hp ? $" HP {hp:0}" : "")}\n{aim}";
        label.color = colour;
        label.GetComponent<UIRect>()!.SetScreenPosition(FreeSpot(new Vector2(s.X, s.Y)));
    }

    /// <summary>The point, moved up past the labels already placed this frame that it would cover.</summary>
    Vector2 FreeSpot(Vector2 at)
    {
        var size = LabelSize * (World.ScreenSize.Y / 720f);
        for (int moved = 0; moved < labelCount; moved++)
        {
            bool clear = true;
            for (int i = 0; i < labelCount - 1; i++)
            {
                var other = placed[i];
                if (MathF.Abs(other.X - at.X) < size.X * 0.8f && MathF.Abs(other.Y - at.Y) < size.Y)
                {
                    at.Y = other.Y - size.Y;
                    clear = false;
                }
            }
            if (clear) break;
        }
        if (placed.Count < labelCount) placed.Add(at);
        else placed[labelCount - 1] = at;
        return at;
    }

    static Color FactionColour(int faction) => faction switch
    {
        1 => new Color(0.45f, 0.7f, 1f),
        2 => new Color(1f, 0.6f, 0.2f),
        3 => new Color(1f, 0.3f, 0.3f),
        _ => Color.White,
    };

    /// <summary>An arc around <paramref name="centre"/> of ±<paramref name="halfAngle"/> degrees from <paramref name="forward"/>, with its edge lines.</summary>
    void Arc(Vector3 centre, Vector3 forward, float radius, float halfAngle, Color colour, bool edges)
    {
        float baseYaw = MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
        int segments = halfAngle >= 180f ? CircleSegments : ArcSegments;
        Vector3 At(float yaw)
        {
            float r = (baseYaw + yaw) * MathUtil.Deg2Rad;
            return centre + new Vector3(MathF.Sin(r), 0, MathF.Cos(r)) * radius;
        }
        var previous = At(-halfAngle);
        if (edges) Line(centre, previous, colour);
        for (int i = 1; i <= segments; i++)
        {
            var next = At(-halfAngle + 2f * halfAngle * i / segments);
            Line(previous, next, colour);
            previous = next;
        }
        if (edges) Line(centre, previous, colour);
    }

    /// <summary>
    /// A glowing bar from one point to another. Bars are boxes in their own colour rather than additive tracers,
    /// which wash out to white over the bright sand.
    /// </summary>
    void Line(Vector3 from, Vector3 to, Color colour)
    {
        var along = to - from;
        float length = along.Length();
        if (length < 1e-3f) return;
        if (lineCount == lines.Count)
        {
            var o = new SceneObject("AI overlay line");
            lines.Add((MeshRenderer)o.AddComponent(new MeshRenderer { castShadows = false, receiveShadows = false, material = new Material { emissive = 1f } }));
        }
        var line = lines[lineCount++];
        line.Enabled = true;
        line.material.color = colour;
        line.size = new Vector3(lineWidth, lineWidth, length);
        line.Transform.SetPositionAndRotation((from + to) * 0.5f, MathUtil.LookRotation(along / length));
    }

    Text NextLabel()
    {
        if (canvas == null || canvas.IsDestroyed)
        {
            canvas = new SceneObject("AI overlay labels");
            canvas.AddComponent(new Canvas { sortOrder = 50 });
            labels.Clear();
        }
        if (labelCount == labels.Count)
        {
            var o = new SceneObject("Label");
            o.SetParent(canvas);
            o.AddComponent(new UIRect { sizeDelta = LabelSize });
            labels.Add((Text)o.AddComponent(new Text { fontSize = labelFontSize, bold = true, alignment = TextAlignment.LowerCenter, raycastTarget = false }));
        }
        var label = labels[labelCount++];
        label.SceneObject.SetActive(true);
        return label;
    }
}
