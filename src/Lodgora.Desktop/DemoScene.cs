/*
 * Builds a fixed scene from primitive parts, animates a few of its objects, and produces sparkles
 * and a HUD over it. Load runs first and creates the camera, the sun and the models, attaching
 * DemoWalker, DemoSpin and DemoPulse, whose Update methods then move their own objects frame by
 * frame. DrawSparkles and AppendDrawCommands are separate per-frame paths: they compute their
 * output from the world's clocks and screen and read none of the objects Load made. The sparkles
 * therefore repeat the pay pad's position as plain numbers, and the HUD shows constant texts and
 * prices. HUD commands are painted in list order, so backgrounds must be added before what lies on
 * them.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Desktop;

/// <summary>
/// A small town corner shown until the game's start-up takes over: a house with a roof and a door, a
/// furnished room, a character that walks with WASD or the arrows, a pay pad with its price, money bills,
/// trees, a camera looking down at 50° and the sun. Its panel shows every kind of canvas drawing.
/// </summary>
public sealed class DemoScene : IGameEntry, IOverlaySource
{
    private static Color C(string hex) => Color.Hex(hex);

    /// <summary>
    /// Positions are in world units with Y up and +Z leading away from the camera; the builders
    /// take a spot on the ground and place their parts relative to it.
    /// </summary>
    public void Load(World world, LaunchOptions options)
    {
        // The objects below are created without being handed a world, so the current one is set
        // before the first of them.
        World.Current = world;

        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.FieldOfView = 42f;
        camera.Background = C("#A9D8F0");
        // At 50° down from a height of 21 the view centre meets the ground about 17.6 units ahead
        // (21 / tan 50°), near z = 2, between the road and the houses. Changing the height or the
        // angle alone shifts the scene out of the middle.
        camera.Transform.Position = new Vector3(0, 21f, -15.6f);
        camera.Transform.EulerAngles = new Vector3(50f, 0, 0);

        var sun = new GameObject("Sun").AddComponent<DirectionalLight>();
        sun.Transform.EulerAngles = new Vector3(55f, -35f, 0);
        sun.Intensity = 1.0f;
        sun.Ambient = 0.5f;

        var ground = Model("Ground", Vector3.Zero);
        ground.AddPart(PrimitiveShape.Plane, Vector3.Zero, new Vector3(80, 1, 80), C("#8FCB6B"));
        // The strips overlap, so each top lies a little higher than the last: pavement 0.04, road
        // 0.05, dashes 0.065. Equal heights would make the surfaces flicker against each other.
        // The road is 0.8 narrower than the pavement strip, which leaves 0.4 visible on either
        // side.
        ground.AddPart(PrimitiveShape.Box, new Vector3(0, 0.02f, -1.2f), new Vector3(80, 0.04f, 3.2f), C("#C9C2B6"));
        ground.AddPart(PrimitiveShape.Box, new Vector3(0, 0.03f, -1.2f), new Vector3(80, 0.04f, 2.4f), C("#6F747C"));
        // Seventeen dashes from x = -20 to 20, each 1.2 long with a gap of 1.3.
        for (int i = -8; i <= 8; i++)
            ground.AddPart(PrimitiveShape.Box, new Vector3(i * 2.5f, 0.055f, -1.2f), new Vector3(1.2f, 0.02f, 0.14f), C("#F4F1E8"));
        // The garden path shares the house's x of -3.4 and runs from the pavement's edge to just
        // before the door step; it has to move with the house.
        ground.AddPart(PrimitiveShape.Box, new Vector3(-3.4f, 0.04f, 1.4f), new Vector3(1.4f, 0.04f, 2.2f), C("#D8CDBA"));

        BuildHouse(new Vector3(-3.4f, 0, 5.2f));
        BuildRoom(new Vector3(3.4f, 0, 4.6f));
        // DrawSparkles repeats this x and z (0.2 and 1.6) as its centre, so moving the pad means
        // changing both places.
        BuildPayPad(new Vector3(0.2f, 0, 1.6f));
        BuildMoney(new Vector3(-0.9f, 0, 2.6f));
        Tree(new Vector3(-7.2f, 0, 2.5f), 1.1f);
        Tree(new Vector3(7.6f, 0, 1.8f), 0.9f);
        Tree(new Vector3(-6.5f, 0, 9.5f), 1.3f);
        Tree(new Vector3(6.8f, 0, 9.8f), 1.0f);
        Tree(new Vector3(0.4f, 0, 10.5f), 1.2f);
        Bush(new Vector3(-5.2f, 0, 2.0f));
        Bush(new Vector3(-1.6f, 0, 2.4f));
        Bush(new Vector3(5.9f, 0, 7.6f));

        // The cap's peak and the eyes sit on the +Z side, the side DemoWalker turns towards the
        // walking direction.
        var player = Model("Player", new Vector3(1.6f, 0, 0.8f));
        player.AddPart(PrimitiveShape.Capsule, new Vector3(0, 0.62f, 0), new Vector3(0.62f, 0.95f, 0.5f), C("#F26B3A"));
        player.AddPart(PrimitiveShape.Sphere, new Vector3(0, 1.38f, 0), new Vector3(0.5f, 0.5f, 0.5f), C("#F6C9A0"));
        player.AddPart(PrimitiveShape.Box, new Vector3(0, 1.58f, -0.02f), new Vector3(0.46f, 0.12f, 0.46f), C("#3A4A8C"));
        player.AddPart(PrimitiveShape.Box, new Vector3(0, 1.53f, 0.22f), new Vector3(0.36f, 0.05f, 0.22f), C("#3A4A8C"));
        player.AddPart(PrimitiveShape.Capsule, new Vector3(-0.14f, 0.16f, 0), new Vector3(0.2f, 0.34f, 0.22f), C("#3A4A8C"));
        player.AddPart(PrimitiveShape.Capsule, new Vector3(0.14f, 0.16f, 0), new Vector3(0.2f, 0.34f, 0.22f), C("#3A4A8C"));
        player.AddPart(PrimitiveShape.Sphere, new Vector3(-0.1f, 1.42f, 0.23f), new Vector3(0.07f, 0.07f, 0.04f), C("#2B2B2B"));
        player.AddPart(PrimitiveShape.Sphere, new Vector3(0.1f, 1.42f, 0.23f), new Vector3(0.07f, 0.07f, 0.04f), C("#2B2B2B"));
        player.GameObject.AddComponent<DemoWalker>();
    }

    /// <summary>
    /// Creates an object with an empty renderer at the given place, turned about the vertical axis
    /// by yaw degrees; the caller adds the parts in local coordinates.
    /// </summary>
    private static ModelRenderer Model(string name, Vector3 position, float yaw = 0)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.EulerAngles = new Vector3(0, yaw, 0);
        return go.AddComponent<ModelRenderer>();
    }

    private static void BuildHouse(Vector3 at)
    {
        var h = Model("House", at);
        var wall = C("#F3E3C3");
        var trim = C("#FFFFFF");
        h.AddPart(PrimitiveShape.Box, new Vector3(0, 0.1f, 0), new Vector3(5.2f, 0.2f, 4.4f), C("#B9A48A"));
        h.AddPart(PrimitiveShape.Box, new Vector3(0, 1.3f, 0), new Vector3(4.8f, 2.4f, 4.0f), wall);
        // Gable roof: two slanted slabs and the triangle ends.
        h.AddPart(PrimitiveShape.Box, new Vector3(0, 3.15f, -1.1f), new Vector3(5.4f, 0.22f, 2.75f), C("#D2553F"), new Vector3(-36f, 0, 0));
        // Each slab is 2.75 long and tilted 36°, so it spans about 2.22 in depth. Centred at z =
        // ±1.1, the two meet over the middle at a height near 3.96, where the ridge beam covers
        // the joint.
        h.AddPart(PrimitiveShape.Box, new Vector3(0, 3.15f, 1.1f), new Vector3(5.4f, 0.22f, 2.75f), C("#C24A36"), new Vector3(36f, 0, 0));
        h.AddPart(PrimitiveShape.Box, new Vector3(0, 3.9f, 0), new Vector3(5.5f, 0.16f, 0.3f), C("#A63D2D"));
        // Fills the gap under the roof with a plain box: its upper edges, at height 3.2 and 1.15
        // from the middle, end inside the thickness of the slabs and stay hidden.
        h.AddPart(PrimitiveShape.Box, new Vector3(0, 2.75f, 0), new Vector3(4.7f, 0.9f, 2.3f), wall, new Vector3(0, 0, 0));
        h.AddPart(PrimitiveShape.Box, new Vector3(1.5f, 3.7f, 0.8f), new Vector3(0.5f, 1.1f, 0.5f), C("#8C7B6B"));
        // Door, step and windows on the front (facing the camera, -Z).
        h.AddPart(PrimitiveShape.Box, new Vector3(0, 0.95f, -2.02f), new Vector3(0.95f, 1.7f, 0.08f), C("#7A4A2B"));
        h.AddPart(PrimitiveShape.Sphere, new Vector3(0.3f, 0.95f, -2.08f), new Vector3(0.1f, 0.1f, 0.1f), C("#E8C14A"));
        h.AddPart(PrimitiveShape.Box, new Vector3(0, 0.12f, -2.35f), new Vector3(1.4f, 0.24f, 0.6f), C("#CFC6B8"));
        // The pane is 0.18 smaller than its frame both ways and stands 0.03 in front of it, which
        // leaves a visible rim of 0.09 all round.
        foreach (var x in new[] { -1.6f, 1.6f })
        {
            h.AddPart(PrimitiveShape.Box, new Vector3(x, 1.35f, -2.02f), new Vector3(1.0f, 0.9f, 0.06f), trim);
            h.AddPart(PrimitiveShape.Box, new Vector3(x, 1.35f, -2.05f), new Vector3(0.82f, 0.72f, 0.06f), C("#7EC3E6"));
            h.AddPart(PrimitiveShape.Box, new Vector3(x, 0.85f, -2.12f), new Vector3(1.1f, 0.1f, 0.2f), trim);
        }
        h.AddPart(PrimitiveShape.Box, new Vector3(0, 2.1f, -2.3f), new Vector3(1.3f, 0.45f, 0.08f), C("#2E6F9E")).Label = "Lodgora";
        // Reaches the sign through the end of the part list, so no other part may be added between
        // these two lines.
        h.Parts[^1].LabelSize = 0.42f;
    }

    private static void BuildRoom(Vector3 at)
    {
        var r = Model("Room", at);
        r.AddPart(PrimitiveShape.Box, new Vector3(0, 0.08f, 0), new Vector3(5.0f, 0.16f, 4.2f), C("#C99A6B"));
        var wall = C("#E9EEF2");
        r.AddPart(PrimitiveShape.Box, new Vector3(0, 0.55f, 2.0f), new Vector3(5.0f, 0.95f, 0.2f), wall);
        r.AddPart(PrimitiveShape.Box, new Vector3(-2.4f, 0.55f, 0), new Vector3(0.2f, 0.95f, 4.2f), wall);
        r.AddPart(PrimitiveShape.Box, new Vector3(2.4f, 0.55f, 0), new Vector3(0.2f, 0.95f, 4.2f), wall);
        // The two front pieces leave a doorway 1.2 wide (x from -0.6 to 0.6) and are lower than
        // the other walls, so the camera looks over them into the room.
        r.AddPart(PrimitiveShape.Box, new Vector3(-1.55f, 0.35f, -2.0f), new Vector3(1.9f, 0.55f, 0.2f), wall);
        r.AddPart(PrimitiveShape.Box, new Vector3(1.55f, 0.35f, -2.0f), new Vector3(1.9f, 0.55f, 0.2f), wall);
        r.AddPart(PrimitiveShape.Box, new Vector3(-0.7f, 0.17f, 0.4f), new Vector3(2.3f, 0.02f, 1.9f), C("#5E8FC9"));

        // The furniture consists of separate models; their y offset of 0.16 is the top of the
        // room's floor slab.
        var bed = Model("Bed", at + new Vector3(-1.2f, 0.16f, 1.0f));
        bed.AddPart(PrimitiveShape.Box, new Vector3(0, 0.22f, 0), new Vector3(1.3f, 0.3f, 2.0f), C("#8A5A3C"));
        bed.AddPart(PrimitiveShape.Box, new Vector3(0, 0.42f, -0.1f), new Vector3(1.2f, 0.16f, 1.75f), C("#FFFFFF"));
        bed.AddPart(PrimitiveShape.Box, new Vector3(0, 0.47f, -0.35f), new Vector3(1.22f, 0.12f, 1.2f), C("#E86A7A"));
        bed.AddPart(PrimitiveShape.Box, new Vector3(0, 0.55f, 0.7f), new Vector3(0.9f, 0.16f, 0.36f), C("#FFF4E0"));
        bed.AddPart(PrimitiveShape.Box, new Vector3(0, 0.55f, 0.98f), new Vector3(1.3f, 0.75f, 0.1f), C("#6E452D"));

        var table = Model("Table", at + new Vector3(1.1f, 0.16f, -0.2f));
        table.AddPart(PrimitiveShape.Cylinder, new Vector3(0, 0.62f, 0), new Vector3(1.1f, 0.08f, 1.1f), C("#D7A86E"));
        table.AddPart(PrimitiveShape.Cylinder, new Vector3(0, 0.31f, 0), new Vector3(0.12f, 0.6f, 0.12f), C("#8A5A3C"));
        table.AddPart(PrimitiveShape.Cylinder, new Vector3(0, 0.03f, 0), new Vector3(0.5f, 0.06f, 0.5f), C("#8A5A3C"));
        table.AddPart(PrimitiveShape.Cylinder, new Vector3(0.15f, 0.71f, 0.1f), new Vector3(0.16f, 0.1f, 0.16f), C("#FFFFFF"));
        foreach (var (x, z) in new[] { (-0.8f, 0f), (0.8f, 0f) })
        {
            table.AddPart(PrimitiveShape.Box, new Vector3(x, 0.36f, z), new Vector3(0.45f, 0.08f, 0.45f), C("#4F8A5B"));
            table.AddPart(PrimitiveShape.Box, new Vector3(x, 0.18f, z), new Vector3(0.06f, 0.36f, 0.06f), C("#6E452D"));
        }
        var plant = Model("Plant", at + new Vector3(1.9f, 0.16f, 1.5f));
        plant.AddPart(PrimitiveShape.Cylinder, new Vector3(0, 0.2f, 0), new Vector3(0.4f, 0.4f, 0.4f), C("#C76B4B"));
        plant.AddPart(PrimitiveShape.Sphere, new Vector3(0, 0.65f, 0), new Vector3(0.6f, 0.6f, 0.6f), C("#3E9B4F"));
    }

    private static void BuildPayPad(Vector3 at)
    {
        var pad = Model("PayPad", at);
        pad.AddPart(PrimitiveShape.Box, new Vector3(0, 0.05f, 0), new Vector3(1.9f, 0.1f, 1.9f), C("#FFFFFF"));
        // The green plate rises 0.02 above the white base, which shows as a border 0.15 wide.
        var top = pad.AddPart(PrimitiveShape.Box, new Vector3(0, 0.09f, 0), new Vector3(1.6f, 0.06f, 1.6f), C("#3FBF6A"));
        top.Label = "150 €";
        top.LabelSize = 0.5f;
        pad.GameObject.AddComponent<DemoPulse>();
    }

    private static void BuildMoney(Vector3 at)
    {
        var money = Model("Money", at);
        // Bills are 0.06 thick and 0.07 apart, so they never share a surface; each turns 9°
        // further than the one below, up to 45° for the sixth.
        for (int i = 0; i < 6; i++)
            money.AddPart(PrimitiveShape.Box, new Vector3(0, 0.04f + i * 0.07f, 0), new Vector3(0.55f, 0.06f, 0.3f), i % 2 == 0 ? C("#4FAE5C") : C("#5CC46A"), new Vector3(0, i * 9f, 0));
        for (int i = 0; i < 4; i++)
            money.AddPart(PrimitiveShape.Box, new Vector3(0.75f, 0.04f + i * 0.07f, 0.15f), new Vector3(0.55f, 0.06f, 0.3f), C("#57BA63"), new Vector3(0, 20f - i * 7f, 0));
        // A model of its own, because DemoSpin moves the whole object it is attached to and would
        // otherwise carry the stacks along.
        var bill = Model("FloatingBill", at + new Vector3(0.35f, 1.1f, -0.3f));
        bill.AddPart(PrimitiveShape.Box, Vector3.Zero, new Vector3(0.55f, 0.05f, 0.3f), C("#6AD07A"));
        bill.AddPart(PrimitiveShape.Cylinder, new Vector3(0, 0.03f, 0), new Vector3(0.16f, 0.02f, 0.16f), C("#3E8F4A"));
        bill.GameObject.AddComponent<DemoSpin>();
    }

    private static void Tree(Vector3 at, float scale)
    {
        var t = Model("Tree", at);
        // The parts are measured from the trunk's foot, so scaling keeps the tree standing on the
        // ground.
        t.Transform.LocalScale = new Vector3(scale);
        t.AddPart(PrimitiveShape.Cylinder, new Vector3(0, 0.7f, 0), new Vector3(0.35f, 1.4f, 0.35f), C("#7B5537"));
        t.AddPart(PrimitiveShape.Sphere, new Vector3(0, 2.0f, 0), new Vector3(1.9f, 1.7f, 1.9f), C("#4BA25A"));
        t.AddPart(PrimitiveShape.Sphere, new Vector3(0.35f, 2.6f, -0.2f), new Vector3(1.2f, 1.1f, 1.2f), C("#5DB86A"));
    }

    private static void Bush(Vector3 at)
    {
        var b = Model("Bush", at);
        b.AddPart(PrimitiveShape.Sphere, new Vector3(0, 0.35f, 0), new Vector3(1.0f, 0.75f, 0.9f), C("#4E9F4F"));
        b.AddPart(PrimitiveShape.Sphere, new Vector3(0.45f, 0.28f, 0.1f), new Vector3(0.7f, 0.55f, 0.7f), C("#5AB25C"));
    }

    /// <summary>
    /// Three parallel buffers, one index per sparkle, kept between frames to avoid allocating and
    /// refilled completely before each draw. Their lengths must stay equal.
    /// </summary>
    private readonly Vector3[] _sparkPos = new Vector3[24];
    private readonly float[] _sparkSize = new float[24];
    private readonly Color[] _sparkColor = new Color[24];

    /// <summary>Gold sparkles rising over the pay pad, drawn through the particle hook.</summary>
    public void DrawSparkles(SceneRenderer renderer, World world)
    {
        float t = (float)world.Time.TimeExact;
        for (int i = 0; i < _sparkPos.Length; i++)
        {
            // Progress of the sparkle from 0 to 1, repeating every 1.67 s, with the starts spread
            // evenly over the cycle. At t = 1 sparkle 12 has 0.6 + 12/24 = 1.1, which wraps to
            // 0.1.
            float life = (t * 0.6f + i / (float)_sparkPos.Length) % 1f;
            // Successive sparkles lie about 137° apart, so neighbours in the cycle do not rise
            // side by side.
            float a = i * 2.399f;
            // A repeatable scatter instead of a random one: the radius depends only on the index
            // and stays between 0.45 and 0.765. For i = 1, 37 % 10 = 7 gives 0.695.
            float r = 0.45f + 0.35f * ((i * 37) % 10) / 10f;
            _sparkPos[i] = new Vector3(0.2f + MathF.Cos(a) * r, 0.2f + life * 1.6f, 1.6f + MathF.Sin(a) * r);
            _sparkSize[i] = 0.42f * (1f - life * 0.5f);
            // The opacity is zero at both ends of the cycle, which hides the jump from the top
            // back to the pad.
            _sparkColor[i] = new Color(1f, 0.93f, 0.45f, MathF.Sin(life * MathF.PI));
        }
        renderer.DrawParticles(_sparkPos, _sparkSize, _sparkColor);
    }

    // ---------------------------------------------------------------- panel

    /// <summary>The demo's HUD, laid out against the screen's safe area each frame (anchored to its edges).</summary>
    public void AppendDrawCommands(World world, List<UiDrawCommand> into)
    {
        var safe = world.Screen.SafeArea;
        // Scale from a 540 × 960 layout to the safe area, taking the tighter side so that nothing
        // outgrows it: 1080 × 1920 gives 2, while 1920 × 1080 gives 1.125. Sizes below are
        // multiplied by it.
        float k = MathF.Min(safe.Width / 540f, safe.Height / 960f);
        float m = 16 * k;
        // The HUD runs on unscaled time, unlike the sparkles, so the pie keeps its pace when game
        // time is slowed or stopped.
        float t = (float)world.Time.UnscaledTimeExact;

        // Top left: money counter with the coin sprite.
        var money = new Rect(safe.X + m, safe.Y + m, 190 * k, 52 * k);
        into.Add(Box(money, C("#1E2A3ACC"), 26 * k));
        into.Add(new UiDrawCommand { Kind = UiDrawKind.Sprite, Rect = new Rect(money.X + 6 * k, money.Y + 6 * k, 40 * k, 40 * k), Color = Color.White, SpritePath = "Demo/coin.png" });
        into.Add(Label(new Rect(money.X + 54 * k, money.Y, money.Width - 64 * k, money.Height), "12 450", 28 * k, Color.White, TextAlign.MiddleLeft));

        // Top right: a cooldown pie and a level bar.
        var pieBack = new Rect(safe.XMax - m - 52 * k, safe.Y + m, 52 * k, 52 * k);
        into.Add(Box(pieBack, C("#1E2A3ACC"), 26 * k));
        var pie = new Rect(pieBack.X + 6 * k, pieBack.Y + 6 * k, 40 * k, 40 * k);
        // A faint whole coin under the pie keeps the unfilled part visible.
        into.Add(new UiDrawCommand { Kind = UiDrawKind.Sprite, Rect = pie, Color = C("#FFFFFF55"), SpritePath = "Demo/coin.png" });
        // The sine is first mapped to 0..1, so the fill swings between 0.3 and 0.9; origin 2
        // starts the sweep at the top.
        into.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Sprite, Rect = pie, Color = Color.White, SpritePath = "Demo/coin.png",
            FillMethod = ImageFillMethod.Radial360, FillAmount = 0.3f + 0.6f * (0.5f + 0.5f * MathF.Sin(t * 0.8f)), FillOrigin = 2, FillClockwise = true,
        });
        var bar = new Rect(pieBack.X - m - 170 * k, safe.Y + m + 10 * k, 170 * k, 32 * k);
        into.Add(Box(bar, C("#1E2A3ACC"), 16 * k));
        var inner = new Rect(bar.X + 4 * k, bar.Y + 4 * k, bar.Width - 8 * k, bar.Height - 8 * k);
        // The painter draws the full rounded bar and cuts it at 62 % of its width, so the left end
        // stays round and the right one is straight.
        into.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = inner, Color = C("#FFC93C"), CornerRadius = 12 * k, FillMethod = ImageFillMethod.Horizontal, FillAmount = 0.62f });
        into.Add(Label(bar, "Seviye 3", 17 * k, Color.White, TextAlign.MiddleCenter, outline: true));

        // Bottom: the pay panel, anchored to the bottom edge.
        float pw = safe.Width - 2 * m, ph = 250 * k;
        var panel = new Rect(safe.X + m, safe.YMax - m - ph, pw, ph);
        // The shadow is the panel's own shape moved down by 6 units, added first so the panel
        // covers all but its lower rim.
        into.Add(Box(new Rect(panel.X, panel.Y + 6 * k, panel.Width, panel.Height), C("#00000033"), 28 * k));
        into.Add(Box(panel, C("#FFFDF7"), 28 * k));
        var header = new Rect(panel.X, panel.Y, panel.Width, 64 * k);
        into.Add(Box(header, C("#2E6F9E"), 28 * k));
        // The header is rounded at all four corners; this square strip, as high as the radius,
        // fills the lower two so that it meets the panel in a straight edge.
        into.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = new Rect(header.X, header.YMax - 28 * k, header.Width, 28 * k), Color = C("#2E6F9E") });
        into.Add(Label(header, "Ödeme – 150 €", 30 * k, Color.White, TextAlign.MiddleCenter, outline: true));

        var body = new Rect(panel.X + 22 * k, header.YMax + 12 * k, panel.Width - 44 * k, 92 * k);
        into.Add(new UiDrawCommand { Kind = UiDrawKind.PushClip, Rect = body });
        into.Add(Label(body,
            "Evi açmak için yeşil alanın üstünde dur. Kiracılar gelir, ödeme yapar, oyun büyür. Γειά σου · Привет · București · Çağrı İğde Şişli",
            19 * k, C("#3A3F4A"), TextAlign.UpperLeft, wrap: true));
        // Must match the PushClip above: the button starts 10 units below the clipped body, so
        // with the clip still open it would not be visible.
        into.Add(new UiDrawCommand { Kind = UiDrawKind.PopClip });

        var button = new Rect(panel.X + panel.Width / 2 - 120 * k, panel.YMax - 72 * k, 240 * k, 56 * k);
        into.Add(Box(new Rect(button.X, button.Y + 5 * k, button.Width, button.Height), C("#2A8A48"), 22 * k));
        into.Add(Box(button, C("#3FBF6A"), 22 * k));
        into.Add(Label(button, "KİRALA", 26 * k, Color.White, TextAlign.MiddleCenter, outline: true));
        // The radius is half the side, so the badge is a circle, and turning it by 12° about its
        // centre leaves its place unchanged.
        into.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Rect, Rect = new Rect(button.XMax - 18 * k, button.Y - 10 * k, 28 * k, 28 * k), Color = C("#FF4D4D"),
            CornerRadius = 14 * k, Rotation = 12f, Pivot = new Vector2(0.5f, 0.5f),
        });
        // Repeats the badge's rectangle without the rotation, so the digit stays upright.
        into.Add(Label(new Rect(button.XMax - 18 * k, button.Y - 10 * k, 28 * k, 28 * k), "3", 17 * k, Color.White, TextAlign.MiddleCenter));
    }

    private static UiDrawCommand Box(Rect r, Color c, float radius) =>
        new() { Kind = UiDrawKind.Rect, Rect = r, Color = c, CornerRadius = radius };

    /// <summary>
    /// Outline colour and width are switched together, since the painter needs both above zero. The
    /// width is a sixteenth of the text size but at least one pixel: size 32 gives 2, size 12 gives
    /// 1.
    /// </summary>
    private static UiDrawCommand Label(Rect r, string text, float size, Color c, TextAlign align, bool wrap = false, bool outline = false) =>
        new()
        {
            Kind = UiDrawKind.Text, Rect = r, Text = text, FontSize = size, Color = c, Alignment = align, Wrap = wrap,
            OutlineColor = outline ? new Color(0, 0, 0, 0.35f) : Color.Clear, OutlineWidth = outline ? MathF.Max(1f, size / 16f) : 0,
        };
}

/// <summary>Walks the demo character with the keyboard direction (up = away from the camera).</summary>
public sealed class DemoWalker : Component
{
    public float Speed = 4f;

    protected override void Update()
    {
        // The direction's Y becomes movement along world Z; this matches the screen only because
        // the camera has no yaw.
        var d = World.Ui.KeyboardDirection;
        // With no key held there is no direction to face, so the character keeps its last
        // rotation.
        if (d.LengthSquared() < 1e-4f) return;
        var move = new Vector3(d.X, 0, d.Y) * Speed * Time.DeltaTime;
        Transform.Position += move;
        // Turns at 720° a second at most, so a full reversal takes a quarter of a second instead
        // of snapping round.
        Transform.Rotation = MathX.RotateTowards(Transform.Rotation, MathX.LookRotation(move, Vector3.UnitY), 720f * Time.DeltaTime);
    }
}

/// <summary>Turns and bobs a floating bill.</summary>
public sealed class DemoSpin : Component
{
    private Vector3 _home;

    /// <summary>
    /// Remembers the place the bill was given when it was built; Update works from it from then on.
    /// </summary>
    protected override void Start() => _home = Transform.Position;

    protected override void Update()
    {
        Transform.Rotate(new Vector3(0, 90f * Time.DeltaTime, 0));
        // Computed from the stored place rather than added to the current one, so the bobbing of
        // ±0.12 cannot drift. Any position set from elsewhere is overwritten at the next update.
        Transform.Position = _home + new Vector3(0, 0.12f * MathF.Sin(Time.TimeSinceStart * 3f), 0);
    }
}

/// <summary>Makes the pay pad breathe so it reads as something to stand on.</summary>
public sealed class DemoPulse : Component
{
    protected override void Update()
    {
        float s = 1f + 0.04f * MathF.Sin(Time.TimeSinceStart * 4f);
        // Only the width and depth vary, between 0.96 and 1.04, so the pad keeps its height on the
        // ground. The scale is replaced outright, not multiplied into an existing one.
        Transform.LocalScale = new Vector3(s, 1, s);
    }
}
