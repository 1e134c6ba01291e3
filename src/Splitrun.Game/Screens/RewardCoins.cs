using System.Globalization;
using System.Numerics;
using Splitrun.Engine.Scene;
using Splitrun.Engine.UI;

namespace Splitrun.Game.Screens;

/// <summary>
/// The win view's reward paid out: once the view has come in, coins leave the reward row one after another
/// on an arc to the money counter at the top, and each that lands counts the counter on by its share and
/// makes it pulse, until it shows the stored money.
/// </summary>
public sealed class RewardCoins : Component
{
    /// <summary>How long after the view starts coming in the first coin leaves: the view is in by then.</summary>
    public const float Delay = 0.6f;

    /// <summary>Time between two coins leaving, and one coin's flight.</summary>
    public const float Spacing = 0.07f;
    public const float Flight = 0.6f;

    private const float PulseTime = 0.18f;

    /// <summary>The coins that fly (all of them for a reward of as many coins or more).</summary>
    public UiRect[] coins = [];

    /// <summary>The reward row's coin and the counter's, in canvas units from the middle.</summary>
    public Vector2 from;
    public Vector2 to;

    public UiRect counter = null!;
    public UiText moneyText = null!;

    private float age = -1;
    private int earned;
    private int before;
    private int landed;
    private int count;
    private float pulse = PulseTime;

    /// <summary>How many coins are in the air now.</summary>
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
        foreach (var c in coins) c.SceneObject.SetActive(false);
    }

    /// <summary>Pays <paramref name="reward"/> coins into a stored total of <paramref name="total"/>: the counter starts from what there was before.</summary>
    public void Pay(int reward, int total)
    {
        earned = Math.Max(0, reward);
        before = total - earned;
        count = Math.Min(coins.Length, earned);
        landed = 0;
        age = 0;
        Show(before);
    }

    protected override void OnLate()
    {
        if (pulse < PulseTime)
        {
            pulse = MathF.Min(PulseTime, pulse + World.DeltaTime);
            float p = MathF.Sin(pulse / PulseTime * MathF.PI);
            counter.Transform.LocalScale = new Vector3(1 + 0.15f * p, 1 + 0.15f * p, 1);
        }

        if (age < 0) return;
        age += World.DeltaTime;
        for (int i = 0; i < count; i++)
        {
            float t = (age - Delay - i * Spacing) / Flight;
            var coin = coins[i];
            bool flying = t is >= 0 and < 1;
            if (coin.SceneObject.ActiveSelf != flying) coin.SceneObject.SetActive(flying);
            if (!flying) continue;

            // Eased in along an arc that bows out sideways, a little differently for each coin.
            float e = t * t;
            var bow = new Vector2((i % 2 == 0 ? -1 : 1) * (120 + 25 * (i % 3)), 0);
            var mid = (from + to) / 2 + bow;
            coin.AnchoredPosition = (1 - e) * (1 - e) * from + 2 * (1 - e) * e * mid + e * e * to;
            float s = 1.1f - 0.4f * e;
            coin.Transform.LocalScale = new Vector3(s, s, 1);
        }

        int nowLanded = count == 0 ? 0 : Math.Clamp((int)MathF.Floor((age - Delay - Flight) / Spacing) + 1, 0, count);
        if (nowLanded > landed)
        {
            landed = nowLanded;
            pulse = 0;
            Show(before + (int)((long)earned * landed / count));
        }

        if (landed == count) age = -1;
    }

    private void Show(int money) => moneyText.Text = money.ToString(CultureInfo.InvariantCulture);
}
