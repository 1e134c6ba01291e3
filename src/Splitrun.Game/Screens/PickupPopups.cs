using System.Globalization;
using System.Numerics;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;
using Splitrun.Engine.UI;
using Splitrun.Game.Scene;

namespace Splitrun.Game.Screens;

/// <summary>
/// Where a loose stickman is picked up: a "+N" rises and fades on the spot, and a coin flies from there to
/// the coin counter. A few of each are kept and reused, the oldest first.
/// </summary>
[PictureOnly]
public sealed class PickupPopups : Component
{
    public const float TextLife = 0.8f;
    public const float CoinFlight = 0.55f;
    public const float Rise = 140f;

    /// <summary>Where the flying coins land, in canvas units from the middle: the coin counter's icon.</summary>
    public static readonly Vector2 CounterIcon = new(MainCanvas.ReferenceResolution.X / 2 - 290, MainCanvas.ReferenceResolution.Y / 2 - 110);

    public static PickupPopups? instance;

    public UiRect[] texts = [];
    public UiRect[] coins = [];

    private float[] textAge = [];
    private float[] coinAge = [];
    private Vector2[] from = [];
    private Vector2[] coinFrom = [];
    private int next;
    private Camera? camera;

    /// <summary>How many "+N" are rising now.</summary>
    public int Rising
    {
        get
        {
            int n = 0;
            for (int i = 0; i < texts.Length; i++) n += texts[i].SceneObject.ActiveSelf ? 1 : 0;
            return n;
        }
    }

    /// <summary>How many coins are on their way to the counter now.</summary>
    public int Flying
    {
        get
        {
            int n = 0;
            for (int i = 0; i < coins.Length; i++) n += coins[i].SceneObject.ActiveSelf ? 1 : 0;
            return n;
        }
    }

    protected override void OnCreate()
    {
        instance = this;
        textAge = new float[texts.Length];
        coinAge = new float[coins.Length];
        from = new Vector2[texts.Length];
        coinFrom = new Vector2[coins.Length];
        foreach (var t in texts) t.SceneObject.SetActive(false);
        foreach (var c in coins) c.SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows "+<paramref name="amount"/>" where <paramref name="world"/> stands in the picture, and a coin flying from there.</summary>
    public void Show(Vector3 world, int amount)
    {
        if (texts.Length == 0 || !SceneObject.ActiveInHierarchy) return;
        camera ??= Camera.FindMain(World);
        if (camera is null || !CanvasPoint(camera, world, out var at)) return;
        int i = next;
        next = (next + 1) % texts.Length;
        texts[i].SceneObject.SetActive(true);
        texts[i].SceneObject.GetComponent<UiText>()!.Text = "+" + amount.ToString(CultureInfo.InvariantCulture);
        textAge[i] = 0;
        from[i] = at;
        coins[i].SceneObject.SetActive(true);
        coinAge[i] = 0;
        coinFrom[i] = at;
        Pose(i);
    }

    protected override void OnLate()
    {
        float dt = World.DeltaTime;
        for (int i = 0; i < texts.Length; i++)
        {
            if (texts[i].SceneObject.ActiveSelf)
            {
                textAge[i] += dt;
                if (textAge[i] >= TextLife) texts[i].SceneObject.SetActive(false);
            }

            if (coins[i].SceneObject.ActiveSelf)
            {
                coinAge[i] += dt;
                if (coinAge[i] >= CoinFlight) coins[i].SceneObject.SetActive(false);
            }

            Pose(i);
        }
    }

    private void Pose(int i)
    {
        float t = Math.Clamp(textAge[i] / TextLife, 0f, 1f);
        texts[i].AnchoredPosition = from[i] + new Vector2(0, Rise * (1 - (1 - t) * (1 - t)));
        var text = texts[i].SceneObject.GetComponent<UiText>()!;
        text.Color = text.Color with { A = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f };

        // Eases in, so the coin leaves slowly and lands fast.
        float c = Math.Clamp(coinAge[i] / CoinFlight, 0f, 1f);
        coins[i].AnchoredPosition = Vector2.Lerp(coinFrom[i], CounterIcon, c * c);
        float s = 1f - 0.35f * c;
        coins[i].Transform.LocalScale = new Vector3(s, s, 1);
    }

    /// <summary>A point of the world in canvas units from the canvas's middle, false when it is behind the view.</summary>
    public static bool CanvasPoint(Camera camera, Vector3 world, out Vector2 canvas)
    {
        var local = Vector3.Transform(world - camera.Transform.Position, Quaternion.Inverse(camera.Transform.Rotation));
        canvas = default;
        if (local.Z < 0.3f) return false;
        float tanY = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var half = MainCanvas.ReferenceResolution / 2;
        float aspect = MainCanvas.ReferenceResolution.X / MainCanvas.ReferenceResolution.Y;
        canvas = new Vector2(local.X / (local.Z * tanY * aspect) * half.X, local.Y / (local.Z * tanY) * half.Y);
        return true;
    }
}
