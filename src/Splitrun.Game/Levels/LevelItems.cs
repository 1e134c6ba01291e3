using System.Numerics;
using Splitrun.Engine.Paths;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;
using Splitrun.Game.Effects;
using Splitrun.Game.Scene;

namespace Splitrun.Game.Levels;

/// <summary>
/// Builds a checked level's items along its path: each stands at its distance along the path, shifted
/// sideways along the path's right direction and turned with the path there. Every obstacle carries the
/// tag its contact rule tests and a trigger collider; the rest of each is its look.
/// </summary>
public sealed class LevelItems
{
    /// <summary>Across and along sizes of the cells a lava or water stretch catches minis with; each cell catches one.</summary>
    public const float ZoneCellWidth = 1.5f;
    /// <summary>
    /// Shorter than either row spacing, so rows of cells have gaps between them along the path.
    /// </summary>
    public const float ZoneCellLength = 0.8f;
    /// <summary>
    /// The least distance between rows in a stretch that holds more than one: the row count is
    /// rounded down and the rows are then spread evenly. A 6-unit lava stretch gets 2 rows, 3
    /// apart.
    /// </summary>
    public const float LavaRowSpacing = 2.5f;
    /// <summary>
    /// BackReach also divides by this to find the first water row, so its sum must follow the one
    /// in Zones. For 6 units there are 3 rows, the first centred 1 unit in, and its cells begin 0.6
    /// after the stretch's start.
    /// </summary>
    public const float WaterRowSpacing = 2f;

    /// <summary>How high the crowd runs after a fan flight.</summary>
    public const float DeckHeight = FanFlight.Height;

    /// <summary>
    /// Shared by the tutorial markers, the two lava lock boxes and the finish; lowering it for one
    /// lowers it for the others.
    /// </summary>
    private const float MarkerHeight = 12f;
    private const float MarkerDepth = 0.3f;

    // Along-path depths of the trigger boxes: how far an item reaches back towards the crowd (BackReach).
    private const float AxeDepth = 0.6f;
    /// <summary>
    /// The mouth box is centred on the front end of the tunnel, so BackReach adds half of this to
    /// half the tunnel's length.
    /// </summary>
    private const float TunnelMouthDepth = 0.6f;
    /// <summary>
    /// Used for both the width and the depth of the pin's box.
    /// </summary>
    private const float PinDepth = 0.55f;
    private const float SpikeDepth = 0.9f;
    private const float RollerDepth = 1.1f;
    private const float FanDepth = 2f;
    private const float FinishDepth = 0.6f;

    // How much of a tunnel's height its vault takes, and in how many pieces it is laid.
    private const float VaultRise = 1.1f;
    private const int VaultPieces = 9;

    private readonly Parts parts;
    private readonly ObstacleLooks looks;
    private readonly Transform root;
    private readonly SplinePath path;
    private readonly LevelDefinition level;
    /// <summary>
    /// The full road width, for items that span the road. Spikes, rollers, lava and water use the
    /// item's own width instead.
    /// </summary>
    private readonly float width;

    private LevelItems(Parts parts, Transform root, SplinePath path, LevelDefinition level)
    {
        this.parts = parts;
        looks = new ObstacleLooks(parts);
        this.root = root;
        this.path = path;
        this.level = level;
        width = level.RoadWidth;
    }

    public static void Build(World world, Transform root, SplinePath path, LevelDefinition level)
    {
        var items = new LevelItems(new Parts(world), root, path, level);
        foreach (var item in level.Items) items.Add(item);
        Scenery.Build(items.parts, root, path, level.RoadWidth);
    }

    private World World => parts.World;

    /// <summary>
    /// How far before its <c>at</c> an item's colliders reach along the path (negative when they begin after it):
    /// the crowd standing at the start must stay clear of that.
    /// </summary>
    public static float BackReach(LevelItem item) => item.Kind switch
    {
        LevelItemKind.Axe => AxeDepth / 2,
        LevelItemKind.Tunnel => EffectTemplates.TunnelLength / 2 + TunnelMouthDepth / 2,
        LevelItemKind.Pin => PinDepth / 2,
        LevelItemKind.Spike => SpikeDepth / 2,
        LevelItemKind.Roller => RollerDepth / 2,
        LevelItemKind.Lava => MarkerDepth / 2,
        // The first row of cells lies half a row into the stretch.
        LevelItemKind.Water => ZoneCellLength / 2 - item.Length / (2 * Math.Max(1, (int)MathF.Floor(item.Length / WaterRowSpacing))),
        LevelItemKind.Fan => FanDepth / 2,
        LevelItemKind.Mini => CrowdTemplate.MiniDepth / 2,
        LevelItemKind.Finish => FinishDepth / 2,
        _ => MarkerDepth / 2,
    };

    /// <summary>
    /// There is no default case, so a kind missing here builds nothing and raises no error. A new
    /// kind needs a case here and, unless half a marker's depth suits it, one in BackReach.
    /// </summary>
    private void Add(LevelItem item)
    {
        switch (item.Kind)
        {
            case LevelItemKind.Axe: Axe(item); break;
            case LevelItemKind.Tunnel: Tunnel(item); break;
            case LevelItemKind.Pin: Pin(item); break;
            case LevelItemKind.Spike: Spike(item); break;
            case LevelItemKind.Roller: Roller(item); break;
            case LevelItemKind.Lava: LavaStretch(item); break;
            case LevelItemKind.Water: WaterStretch(item); break;
            case LevelItemKind.Fan: Fan(item); break;
            case LevelItemKind.Mini: Minis(item); break;
            case LevelItemKind.Tuto1: Marker(item, ObstacleTags.Tuto1); break;
            case LevelItemKind.Tuto2: Marker(item, ObstacleTags.Tuto2); break;
            case LevelItemKind.Tuto3: Marker(item, ObstacleTags.Tuto3); break;
            case LevelItemKind.Tuto4: Marker(item, ObstacleTags.Tuto4); break;
            case LevelItemKind.Finish: Finish(item); break;
        }
    }

    /// <summary>A root object for an item, placed on the path at <paramref name="at"/>, <paramref name="x"/> to the right.</summary>
    private SceneObject Place(string name, float at, float x, string? tag = null)
    {
        // The sample gives the frame that the builders work in: local x runs across the road, y up
        // and z along the path, so the crowd arrives from negative z.
        var s = path.SampleAtDistance(at);
        var o = World.CreateObject(name, root);
        o.Transform.SetPositionAndRotation(s.Position + s.Right * x, s.Rotation);
        if (tag is not null) o.Tag = tag;
        return o;
    }

    private void Axe(LevelItem item)
    {
        var axe = Place("Axe", item.At, item.X, ObstacleTags.Axe);
        Parts.GroundBox(axe, new Vector3(width, 5f, AxeDepth));
        axe.AddComponent<TrapAxe>();

        float post = width / 2 + 0.45f;
        const float Top = 6.5f;
        parts.Shape(axe.Transform, "Post", MeshKind.Cylinder, looks.Frame, new Vector3(-post, Top / 2, 0), new Vector3(0.35f, Top, 0.35f));
        parts.Shape(axe.Transform, "Post", MeshKind.Cylinder, looks.Frame, new Vector3(post, Top / 2, 0), new Vector3(0.35f, Top, 0.35f));
        parts.Shape(axe.Transform, "Beam", MeshKind.Cylinder, looks.Frame, new Vector3(0, Top, 0), new Vector3(0.35f, 2 * post + 0.35f, 0.35f), new Vector3(0, 0, 90));

        var arm = parts.Empty(axe.Transform, "Arm", new Vector3(0, Top, 0));
        arm.AddComponent<AxeSwing>(s => s.phase = (item.Index * 0.37f) % 1f);
        const float Reach = 4.6f;
        parts.Shape(arm.Transform, "Handle", MeshKind.Cylinder, looks.Wood, new Vector3(0, -Reach / 2, 0), new Vector3(0.16f, Reach, 0.16f));
        // A double-bitted head: an iron block on the handle's end with a half-moon blade either side, each a
        // disc half hidden in the block, its bright sharpened rim showing round the outside.
        const float HeadY = -Reach + 0.25f;
        parts.Shape(arm.Transform, "Head", MeshKind.Cube, looks.Frame, new Vector3(0, HeadY, 0), new Vector3(0.5f, 0.75f, 0.28f));
        for (int side = -1; side <= 1; side += 2)
        {
            parts.Shape(arm.Transform, "Blade", MeshKind.Cylinder, looks.Steel, new Vector3(side * 0.35f, HeadY, 0), new Vector3(1.5f, 0.1f, 1.5f), new Vector3(90, 0, 0));
            parts.Shape(arm.Transform, "Edge", MeshKind.Torus, looks.Edge, new Vector3(side * 0.35f, HeadY, 0), new Vector3(1.55f, 0.12f, 1.55f), new Vector3(90, 0, 0));
        }

        parts.Shape(arm.Transform, "Cap", MeshKind.Sphere, looks.Frame, new Vector3(0, HeadY + 0.5f, 0), new Vector3(0.3f));
    }

    private void Tunnel(LevelItem item)
    {
        var tunnel = Place("Tunnel", item.At, item.X, ObstacleTags.Tunnel);
        const float L = EffectTemplates.TunnelLength, H = EffectTemplates.TunnelHeight, T = EffectTemplates.TunnelWall;
        float side = width / 2 + T / 2;
        // Straight walls, then a flattened vault over the road, its front face trimmed: an arch sized for minis.
        const float Spring = H - VaultRise;
        parts.Shape(tunnel.Transform, "Wall", MeshKind.Cube, looks.Tunnel, new Vector3(-side, Spring / 2, 0), new Vector3(T, Spring, L));
        parts.Shape(tunnel.Transform, "Wall", MeshKind.Cube, looks.Tunnel, new Vector3(side, Spring / 2, 0), new Vector3(T, Spring, L));
        for (int k = 0; k < VaultPieces; k++)
        {
            float a = MathF.PI * (k + 0.5f) / VaultPieces;
            var at = new Vector3(-side * MathF.Cos(a), Spring + VaultRise * MathF.Sin(a), 0);
            var tangent = new Vector2(side * MathF.Sin(a), VaultRise * MathF.Cos(a));
            float turn = MathF.Atan2(tangent.Y, tangent.X) * 180f / MathF.PI;
            float piece = tangent.Length() * MathF.PI / VaultPieces * 1.12f;
            parts.Shape(tunnel.Transform, "Vault", MeshKind.Cube, looks.Tunnel, at, new Vector3(piece, T, L), new Vector3(0, 0, turn));
            parts.Shape(tunnel.Transform, "Trim", MeshKind.Cube, looks.TunnelTrim, at - new Vector3(0, 0, L / 2), new Vector3(piece, T + 0.12f, 0.3f), new Vector3(0, 0, turn));
        }

        parts.Shape(tunnel.Transform, "Trim", MeshKind.Cube, looks.TunnelTrim, new Vector3(-side, Spring / 2, -L / 2), new Vector3(T + 0.12f, Spring, 0.3f));
        parts.Shape(tunnel.Transform, "Trim", MeshKind.Cube, looks.TunnelTrim, new Vector3(side, Spring / 2, -L / 2), new Vector3(T + 0.12f, Spring, 0.3f));

        // The trigger sits at the mouth, on a child: the tunnel component breaks its parent.
        var mouth = parts.Empty(tunnel.Transform, "TunnelTrigger", new Vector3(0, 0, -L / 2));
        mouth.Tag = ObstacleTags.Tunnel;
        Parts.GroundBox(mouth, new Vector3(width, 5f, TunnelMouthDepth));
        mouth.AddComponent<TrapTunnel>();
    }

    private void Pin(LevelItem item)
    {
        var pin = Place("Pin", item.At, item.X, ObstacleTags.Labut);
        Parts.GroundBox(pin, new Vector3(PinDepth, 1.4f, PinDepth));
        // A bowling pin's outline from round pieces: a narrow foot, the full belly low down, a waist tapering
        // into the neck with its two red rings, and the round head.
        var body = parts.Empty(pin.Transform, "Body");
        parts.Shape(body.Transform, "Foot", MeshKind.Cylinder, looks.PinWhite, new Vector3(0, 0.06f, 0), new Vector3(0.34f, 0.12f, 0.34f));
        parts.Shape(body.Transform, "Belly", MeshKind.Sphere, looks.PinWhite, new Vector3(0, 0.48f, 0), new Vector3(0.62f, 0.86f, 0.62f));
        parts.Shape(body.Transform, "Waist", MeshKind.Cone, looks.PinWhite, new Vector3(0, 0.97f, 0), new Vector3(0.5f, 0.8f, 0.5f));
        parts.Shape(body.Transform, "Neck", MeshKind.Cylinder, looks.PinWhite, new Vector3(0, 1.16f, 0), new Vector3(0.24f, 0.3f, 0.24f));
        parts.Shape(body.Transform, "Stripe", MeshKind.Torus, looks.PinStripe, new Vector3(0, 1.08f, 0), new Vector3(0.3f, 0.22f, 0.3f));
        parts.Shape(body.Transform, "Stripe", MeshKind.Torus, looks.PinStripe, new Vector3(0, 1.2f, 0), new Vector3(0.28f, 0.22f, 0.28f));
        parts.Shape(body.Transform, "Head", MeshKind.Sphere, looks.PinWhite, new Vector3(0, 1.42f, 0), new Vector3(0.36f, 0.42f, 0.36f));
        pin.AddComponent<PinKnock>(k =>
        {
            k.body = body.Transform;
            // A pin lying across the road reaches up to its length (1.6) beyond its foot.
            k.roomLeft = width / 2 + item.X - 1.7f;
            k.roomRight = width / 2 - item.X - 1.7f;
        });
    }

    private void Spike(LevelItem item)
    {
        var spikes = Place("Spikes", item.At, item.X, ObstacleTags.Spike);
        float w = item.Width;
        Parts.GroundBox(spikes, new Vector3(w, 0.8f, SpikeDepth));
        parts.Shape(spikes.Transform, "Base", MeshKind.Cube, looks.SpikeBase, new Vector3(0, 0.05f, 0), new Vector3(w, 0.1f, 1f));
        // One spike per half unit of width, and at least one for the narrowest row.
        int across = Math.Max(1, (int)MathF.Floor(w / 0.5f));
        for (int row = 0; row < 2; row++)
        {
            for (int i = 0; i < across; i++)
            {
                // Spreads the spikes evenly about the middle and shifts the two rows 0.12 in
                // opposite directions, so that they are staggered.
                float x = (i - (across - 1) / 2f) * (w / across) + (row == 1 ? 0.12f : -0.12f);
                // The stagger can push an end spike over the edge, so it is held 0.15 inside. With
                // w = 2 there are 4 spikes; the first of row 0 falls at -0.75 - 0.12 = -0.87 and
                // is moved to -0.85.
                if (MathF.Abs(x) > w / 2 - 0.15f) x = Math.Sign(x) * (w / 2 - 0.15f);
                parts.Shape(spikes.Transform, "Spike", MeshKind.Cone, looks.Steel, new Vector3(x, 0.45f, row == 0 ? -0.22f : 0.22f), new Vector3(0.3f, 0.7f, 0.3f));
            }
        }
    }

    private void Roller(LevelItem item)
    {
        var roller = Place("Roller", item.At, item.X, ObstacleTags.Roller);
        float w = item.Width;
        Parts.GroundBox(roller, new Vector3(w, 1.1f, RollerDepth));

        // Drawn inside the road, its posts on the edges: on a bend the road's outer edge comes in before and
        // after the roller's line, so the drum is cut to where the road is across its whole depth.
        var (inner, outer) = RoadAcross(item, RollerReach);
        float left = MathF.Max(-w / 2, inner), right = MathF.Min(w / 2, outer);
        const float PostWidth = 0.25f;
        parts.Shape(roller.Transform, "Post", MeshKind.Cube, looks.Frame, new Vector3(left + PostWidth / 2, 0.45f, 0), new Vector3(PostWidth, 0.9f, 0.3f));
        parts.Shape(roller.Transform, "Post", MeshKind.Cube, looks.Frame, new Vector3(right - PostWidth / 2, 0.45f, 0), new Vector3(PostWidth, 0.9f, 0.3f));
        float length = MathF.Max(0.2f, right - left - 2 * PostWidth);

        // The drum turns about its own right axis; its shapes lie across the road inside it.
        var drum = parts.Empty(roller.Transform, "Drum", new Vector3((left + right) / 2, 0.55f, 0));
        drum.AddComponent<TrapRoll>(r => r.y = item.Reverse);
        roller.AddComponent<RollerGiveWay>(g =>
        {
            g.drum = drum.Transform;
            g.width = w;
        });
        parts.Shape(drum.Transform, "Barrel", MeshKind.Cylinder, looks.Drum, Vector3.Zero, new Vector3(0.9f, length, 0.9f), new Vector3(0, 0, 90));
        int bands = Math.Max(2, (int)(length / 1.5f));
        for (int b = 0; b < bands; b++)
        {
            float x = (b + 0.5f) * length / bands - length / 2;
            parts.Shape(drum.Transform, "Band", MeshKind.Torus, looks.DrumBand, new Vector3(x, 0, 0), new Vector3(0.95f, 0.6f, 0.95f), new Vector3(0, 0, 90));
        }

        // Studs all round, so the roll shows.
        for (int k = 0; k < 6; k++)
        {
            float a = k * 60f;
            float r = a * MathF.PI / 180f;
            for (int b = 0; b < bands; b++)
            {
                float x = (b + 0.5f) * length / bands - length / 2 + 0.35f;
                if (x > length / 2 - 0.1f) continue;
                parts.Shape(drum.Transform, "Stud", MeshKind.Cone, looks.Steel, new Vector3(x, 0.5f * MathF.Cos(r), 0.5f * MathF.Sin(r)), new Vector3(0.18f, 0.3f, 0.18f), new Vector3(a, 0, 0));
            }
        }
    }

    // How far ahead and behind its line a roller's drawing reaches: the studs' tips.
    private const float RollerReach = 0.7f;

    /// <summary>
    /// Where the road's edges stand across an item's line, in its own frame (x from its middle), kept to what
    /// holds over <paramref name="reach"/> ahead and behind it: on a bend the edges there come in.
    /// </summary>
    private (float Left, float Right) RoadAcross(LevelItem item, float reach)
    {
        var at = path.SampleAtDistance(item.At);
        var middle = at.Position + at.Right * item.X;
        float half = width / 2, left = float.MinValue, right = float.MaxValue;
        const int Steps = 4;
        for (int i = -Steps; i <= Steps; i++)
        {
            var s = path.SampleAtDistance(Math.Clamp(item.At + reach * i / Steps, 0, path.Length));
            left = MathF.Max(left, Vector3.Dot(s.Position - s.Right * half - middle, at.Right));
            right = MathF.Min(right, Vector3.Dot(s.Position + s.Right * half - middle, at.Right));
        }

        return (left, right);
    }

    /// <summary>The frame of a lava or water stretch: its middle on the chord between its ends, facing along it.</summary>
    private (Vector3 Start, Vector3 End, Vector3 Middle, Quaternion Rotation, float Length) Stretch(LevelItem item)
    {
        // Both ends are shifted along their own right direction, so on a bend the chord still
        // joins the points where the stretch really starts and ends. Its length can therefore be a
        // little less than the item's.
        var a = path.SampleAtDistance(item.At);
        var b = path.SampleAtDistance(item.End);
        var start = a.Position + a.Right * item.X;
        var end = b.Position + b.Right * item.X;
        var along = end - start;
        float length = along.Length();
        // A chord of almost no length has no direction to look along, so the path's own rotation
        // is used, and the returned length is kept above zero for the callers' sizes.
        var rotation = length > 1e-4f ? Euler.LookRotation(along, Vector3.UnitY) : a.Rotation;
        return (start, end, (start + end) / 2, rotation, MathF.Max(length, 1e-3f));
    }

    private void LavaStretch(LevelItem item)
    {
        var (start, end, middle, rotation, length) = Stretch(item);
        var stretch = World.CreateObject("LavaStretch", root);
        stretch.Transform.SetPositionAndRotation(middle, rotation);
        float w = item.Width;

        var lockOn = parts.Empty(stretch.Transform, "LavStart", new Vector3(0, 0, -length / 2));
        lockOn.Tag = ObstacleTags.LavStart;
        Parts.GroundBox(lockOn, new Vector3(w, MarkerHeight, MarkerDepth));
        var lockOff = parts.Empty(stretch.Transform, "LavEnd", new Vector3(0, 0, length / 2));
        lockOff.Tag = ObstacleTags.LavEnd;
        Parts.GroundBox(lockOff, new Vector3(w, MarkerHeight, MarkerDepth));

        // The surface is one collider over the whole stretch, so each giant meets it once.
        var surface = parts.Empty(stretch.Transform, "Lav");
        surface.Tag = ObstacleTags.Lav;
        Parts.GroundBox(surface, new Vector3(w, 0.3f, MathF.Max(length - 0.6f, 0.4f)));
        surface.AddComponent<Lav>();
        var glow = parts.Shape(stretch.Transform, "Glow", MeshKind.Plane, looks.LavaGlow, new Vector3(0, 0.03f, 0), new Vector3(w, 1, length));
        Rims(stretch.Transform, w, length);
        var crust = new List<Transform>();
        for (int i = 0; i < (int)(length * w / 5f); i++)
        {
            // Crust floating on the lava, spread by the golden angle, in plates of a few sizes.
            float u = (i * 0.618034f) % 1f, v = (i * 0.41421f + 0.2f) % 1f;
            float size = 0.5f + 0.4f * ((i * 0.3819f) % 1f);
            crust.Add(parts.Shape(stretch.Transform, "Crust", MeshKind.Sphere, looks.LavaCrust, new Vector3((u - 0.5f) * (w - 0.8f), 0.04f, (v - 0.5f) * (length - 0.8f)), new Vector3(size, 0.09f, size * 0.7f), new Vector3(0, i * 47f, 0)).Transform);
        }

        var bubbles = new List<Transform>();
        for (int i = 0; i < Math.Max(3, (int)(length * w / 9f)); i++)
        {
            float u = (i * 0.7548777f + 0.1f) % 1f, v = (i * 0.5698403f + 0.35f) % 1f;
            bubbles.Add(parts.Shape(stretch.Transform, "Bubble", MeshKind.Sphere, looks.LavaBubble, new Vector3((u - 0.5f) * (w - 0.8f), 0.02f, (v - 0.5f) * (length - 0.8f)), Vector3.Zero).Transform);
        }

        stretch.AddComponent<SurfaceMotion>(m =>
        {
            m.floating = [.. crust];
            m.bubbles = [.. bubbles];
            m.surface = glow.GetComponent<MeshRenderer>()!.SharedMaterial;
            m.length = length;
            m.drift = 0.35f;
            m.dim = ObstacleLooks.LavaDim;
            m.bright = ObstacleLooks.LavaBright;
        });

        Zones<Lava>(stretch.Transform, ObstacleTags.Lava, w, length, LavaRowSpacing);
    }

    private void WaterStretch(LevelItem item)
    {
        var (_, _, middle, rotation, length) = Stretch(item);
        var stretch = World.CreateObject("WaterStretch", root);
        stretch.Transform.SetPositionAndRotation(middle, rotation);
        float w = item.Width;
        var surface = parts.Shape(stretch.Transform, "Surface", MeshKind.Plane, looks.WaterBlue, new Vector3(0, 0.03f, 0), new Vector3(w, 1, length));
        Rims(stretch.Transform, w, length);
        var foam = new List<Transform>();
        for (int i = 0; i < (int)(length * w / 5f); i++)
        {
            float u = (i * 0.618034f) % 1f, v = (i * 0.41421f + 0.5f) % 1f;
            foam.Add(parts.Shape(stretch.Transform, "Foam", MeshKind.Sphere, looks.Foam, new Vector3((u - 0.5f) * (w - 0.5f), 0.05f, (v - 0.5f) * (length - 0.5f)), new Vector3(0.6f, 0.05f, 0.25f)).Transform);
        }

        stretch.AddComponent<SurfaceMotion>(m =>
        {
            m.floating = [.. foam];
            m.surface = surface.GetComponent<MeshRenderer>()!.SharedMaterial;
            m.length = length;
            m.drift = -0.9f;
            m.sway = 0.25f;
            m.dim = ObstacleLooks.WaterDim;
            m.bright = ObstacleLooks.WaterBright;
        });

        Zones<Water>(stretch.Transform, ObstacleTags.Water, w, length, WaterRowSpacing);
    }

    private void Rims(Transform stretch, float w, float length)
    {
        parts.Shape(stretch, "Rim", MeshKind.Cube, looks.Rim, new Vector3(0, 0.06f, -length / 2), new Vector3(w + 0.2f, 0.12f, 0.2f));
        parts.Shape(stretch, "Rim", MeshKind.Cube, looks.Rim, new Vector3(0, 0.06f, length / 2), new Vector3(w + 0.2f, 0.12f, 0.2f));
    }

    /// <summary>Rows of catching cells over a stretch: each cell takes the first mini that enters it.</summary>
    private void Zones<T>(Transform stretch, string tag, float w, float length, float rowSpacing) where T : Component, new()
    {
        // Rounds to the nearest whole number of columns, then stretches the cells to fill the
        // width without gaps: 6 wide gives 4 cells of 1.5, and 2 wide gives a single cell of 2.
        int columns = Math.Max(1, (int)MathF.Round(w / ZoneCellWidth));
        // The stretch's length comes from path samples: a hair short of a whole number of rows still makes them all.
        int rows = Math.Max(1, (int)MathF.Floor(length / rowSpacing + 1e-3f));
        float cell = w / columns;
        for (int r = 0; r < rows; r++)
        {
            // Centres each row in its equal share of the length. For 6 units of water the 3 rows
            // lie at -2, 0 and 2, and with 4 columns the stretch has 12 cells, enough for 12
            // minis.
            float z = -length / 2 + (r + 0.5f) * length / rows;
            for (int c = 0; c < columns; c++)
            {
                var zone = parts.Empty(stretch, tag + "Zone", new Vector3(-w / 2 + (c + 0.5f) * cell, 0, z));
                zone.Tag = tag;
                Parts.GroundBox(zone, new Vector3(cell, 0.4f, ZoneCellLength));
                // Each cell has its own component, since a cell is used up by one mini without
                // affecting its neighbours.
                zone.AddComponent<T>();
            }
        }
    }

    private void Fan(LevelItem item)
    {
        var fan = Place("Fan", item.At, item.X, ObstacleTags.Fan);
        Parts.GroundBox(fan, new Vector3(width, 1f, FanDepth));
        fan.AddComponent<TrapFan>();
        // Child 0 is the turning part: a red hub and four broad blades, each pitched to drive the air up.
        float span = MathF.Min(width * 0.42f, 2.4f);
        var blades = parts.Empty(fan.Transform, "Blades", new Vector3(0, 0.2f, 0));
        parts.Shape(blades.Transform, "Hub", MeshKind.Cylinder, looks.FanHub, Vector3.Zero, new Vector3(0.55f, 0.2f, 0.55f));
        parts.Shape(blades.Transform, "Cap", MeshKind.Sphere, looks.FanHub, new Vector3(0, 0.1f, 0), new Vector3(0.4f, 0.25f, 0.4f));
        for (int k = 0; k < 4; k++)
        {
            float a = k * 90f;
            float r = a * MathF.PI / 180f;
            var at = new Vector3(MathF.Sin(r), 0, MathF.Cos(r)) * (span / 2 + 0.1f);
            parts.Shape(blades.Transform, "Blade", MeshKind.Cube, looks.FanBlade, at, new Vector3(0.8f, 0.05f, span), new Vector3(22f, a, 0));
            parts.Shape(blades.Transform, "Tip", MeshKind.Cube, looks.FanHub, at + new Vector3(MathF.Sin(r), 0, MathF.Cos(r)) * (span / 2 - 0.12f), new Vector3(0.8f, 0.07f, 0.22f), new Vector3(22f, a, 0));
        }

        // The housing: a dark pit under the blades, a ring round them and a grille of two bars over them.
        float ring = span * 2 + 0.5f;
        parts.Shape(fan.Transform, "Pit", MeshKind.Cylinder, looks.FanPit, new Vector3(0, 0.02f, 0), new Vector3(ring - 0.2f, 0.04f, ring - 0.2f));
        parts.Shape(fan.Transform, "Housing", MeshKind.Torus, looks.FanHousing, new Vector3(0, 0.12f, 0), new Vector3(ring, 0.6f, ring));
        for (int k = 0; k < 2; k++)
            parts.Shape(fan.Transform, "Grille", MeshKind.Cube, looks.FanHousing, new Vector3(0, 0.42f, 0), new Vector3(0.08f, 0.06f, ring - 0.3f), new Vector3(0, 45f + 90f * k, 0));

        // The lift, made visible: rings of air rising from the blades.
        var air = parts.Empty(fan.Transform, "Wind");
        var rings = new Transform[5];
        for (int k = 0; k < rings.Length; k++)
        {
            var shape = parts.Shape(air.Transform, "Air", MeshKind.Torus, looks.FanAir, Vector3.Zero, Vector3.One);
            rings[k] = shape.Transform;
        }

        air.AddComponent<FanWind>(w =>
        {
            w.rings = rings;
            w.width = ring * 0.8f;
            w.height = MathF.Min(DeckHeight, 6f);
        });

        // A flight ends high above the road and runs on straight: a deck up there carries the crowd to the finish.
        var finish = level.Finish;
        if (finish.At <= item.At) return;
        float landing = item.At + FanFlight.Reach(level.Crowd.Speed) - 2f;
        float end = MathF.Min(finish.At + 4f, level.PathLength);
        if (end <= landing) return;
        var a0 = path.SampleAtDistance(item.At);
        var deck = World.CreateObject("SkyDeck", root);
        float deckLength = end - landing;
        deck.Transform.SetPositionAndRotation(a0.Position + a0.Right * item.X + a0.Forward * (landing - item.At + deckLength / 2), a0.Rotation);
        parts.Shape(deck.Transform, "Deck", MeshKind.Cube, looks.Deck, new Vector3(0, DeckHeight - 0.15f, 0), new Vector3(width, 0.3f, deckLength));
        // Boards across it, a beam under each edge and a rail along it, so it reads as a built walkway.
        const float Board = 1.2f;
        int boards = (int)(deckLength / Board);
        for (int b = 1; b < boards; b++)
            parts.Shape(deck.Transform, "Seam", MeshKind.Plane, looks.DeckSeam, new Vector3(0, DeckHeight + 0.01f, -deckLength / 2 + b * deckLength / boards), new Vector3(width, 1, 0.06f));
        int posts = Math.Max(2, (int)(deckLength / 3f) + 1);
        for (int side = -1; side <= 1; side += 2)
        {
            float edge = side * (width / 2 - 0.05f);
            parts.Shape(deck.Transform, "Beam", MeshKind.Cube, looks.Frame, new Vector3(edge, DeckHeight - 0.45f, 0), new Vector3(0.3f, 0.4f, deckLength));
            parts.Shape(deck.Transform, "Rail", MeshKind.Cube, looks.DeckRail, new Vector3(edge, DeckHeight + 0.75f, 0), new Vector3(0.12f, 0.12f, deckLength));
            for (int p = 0; p < posts; p++)
            {
                float z = -deckLength / 2 + p * deckLength / (posts - 1);
                parts.Shape(deck.Transform, "RailPost", MeshKind.Cube, looks.DeckRail, new Vector3(edge, DeckHeight + 0.38f, z), new Vector3(0.1f, 0.75f, 0.1f));
            }
        }

        int pillars = Math.Max(2, (int)(deckLength / 8f) + 1);
        for (int p = 0; p < pillars; p++)
        {
            float z = -deckLength / 2 + p * deckLength / (pillars - 1);
            for (int side = -1; side <= 1; side += 2)
                parts.Shape(deck.Transform, "Pillar", MeshKind.Cylinder, looks.Frame, new Vector3(side * (width / 2 + 0.3f), (DeckHeight - 0.3f) / 2, z), new Vector3(0.4f, DeckHeight - 0.3f, 0.4f));
            // A cross brace between each pair of pillars.
            parts.Shape(deck.Transform, "Brace", MeshKind.Cube, looks.Frame, new Vector3(0, DeckHeight - 0.75f, z), new Vector3(width + 0.6f, 0.2f, 0.2f));
        }
    }

    private void Minis(LevelItem item)
    {
        // Loaded before the loop, so an unregistered template stops the build with a clear message
        // instead of failing at the first mini.
        var template = World.Resources.Load<Template>(CrowdRules.MiniPath)
            ?? throw new InvalidOperationException($"the template \"{CrowdRules.MiniPath}\" is not registered");
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        for (int i = 0; i < item.Count; i++)
        {
            // Each mini takes its own sample, so a line of them follows bends and slopes: three
            // minis at 20 stand at 20, 21 and 22.
            var s = path.SampleAtDistance(item.At + i * LevelFormat.MiniSpacing);
            // Loose minis wait facing the crowd that comes for them.
            var mini = World.Instantiate(template, s.Position + s.Right * item.X, s.Rotation * facing, root);
            mini.Name = "LooseMini";
        }
    }

    private void Marker(LevelItem item, string tag)
    {
        // The tag also serves as the object's name. A marker has only its box and tag, with no
        // component and no shapes.
        var marker = Place(tag, item.At, item.X, tag);
        Parts.GroundBox(marker, new Vector3(width, MarkerHeight, MarkerDepth));
    }

    private void Finish(LevelItem item)
    {
        var finish = Place("Finish", item.At, 0, ObstacleTags.Finish);
        // Tall, so a crowd running on after a fan flight crosses it too.
        Parts.GroundBox(finish, new Vector3(width, MarkerHeight, FinishDepth));
        float lift = FanBefore(item.At) ? DeckHeight : 0;
        // The line: three rows of checks across the road.
        const int Tiles = 8, TileRows = 3;
        float tile = width / Tiles;
        for (int row = 0; row < TileRows; row++)
        {
            for (int i = 0; i < Tiles; i++)
            {
                var look = (i + row) % 2 == 0 ? looks.Black : looks.White;
                parts.Shape(finish.Transform, "Check", MeshKind.Plane, look, new Vector3(-width / 2 + (i + 0.5f) * tile, lift + 0.04f, (row - (TileRows - 1) / 2f) * tile), new Vector3(tile, 1, tile));
            }
        }

        // The gate: striped posts with a flag on each, and a checked banner between their tops.
        float post = width / 2 + 0.35f;
        const float Height = 5f, Stripe = 0.5f;
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * post;
            parts.Shape(finish.Transform, "Post", MeshKind.Cylinder, looks.White, new Vector3(x, lift + Height / 2, 0), new Vector3(0.4f, Height, 0.4f));
            for (int k = 0; k < (int)(Height / Stripe) / 2; k++)
                parts.Shape(finish.Transform, "PostStripe", MeshKind.Cylinder, looks.GateStripe, new Vector3(x, lift + (2 * k + 0.5f) * Stripe, 0), new Vector3(0.43f, Stripe, 0.43f));
            parts.Shape(finish.Transform, "Pole", MeshKind.Cylinder, looks.Frame, new Vector3(x, lift + Height + 1.1f, 0), new Vector3(0.08f, 1.4f, 0.08f));
            var hinge = parts.Empty(finish.Transform, "FlagHinge", new Vector3(x, lift + Height + 1.5f, 0));
            hinge.AddComponent<FlagWave>(f => f.phase = side);
            parts.Shape(hinge.Transform, "Flag", MeshKind.Cube, looks.Flag, new Vector3(-side * 0.45f, 0, 0), new Vector3(0.8f, 0.5f, 0.04f));
        }

        const float BannerHeight = 1.2f;
        float bannerWidth = 2 * post;
        parts.Shape(finish.Transform, "Banner", MeshKind.Cube, looks.Banner, new Vector3(0, lift + Height, 0), new Vector3(bannerWidth + 0.4f, BannerHeight, 0.25f));
        const int BannerChecks = 12;
        float check = bannerWidth / BannerChecks;
        for (int row = 0; row < 2; row++)
        {
            for (int i = 0; i < BannerChecks; i++)
            {
                var look = (i + row) % 2 == 0 ? looks.Black : looks.White;
                // On the face the crowd runs towards (the banner's back, as the path faces away from the view).
                parts.Shape(finish.Transform, "BannerCheck", MeshKind.Plane, look, new Vector3(-bannerWidth / 2 + (i + 0.5f) * check, lift + Height + (row - 0.5f) * check, -0.14f), new Vector3(check, 1, check), new Vector3(-90f, 0, 0));
            }
        }
    }

    /// <summary>
    /// Looks through the whole list, so it does not rely on the items being sorted by distance.
    /// </summary>
    private bool FanBefore(float at)
    {
        foreach (var item in level.Items)
        {
            if (item.Kind == LevelItemKind.Fan && item.At < at) return true;
        }

        return false;
    }
}
