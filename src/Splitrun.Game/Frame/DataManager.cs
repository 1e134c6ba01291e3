using Splitrun.Engine.Scene;
using Splitrun.Engine.Storage;

namespace BraskTemplate;

/// <summary>The only reader and writer of the stored level, money and the sound and vibration switches.</summary>
public sealed class DataManager : Component
{
    public static DataManager? instance;

    private readonly string LEVEL_DATA = "level";
    private readonly string MONEY_DATA = "money";
    private readonly string SOUND_DATA = "sound";
    private readonly string VIBRATION_DATA = "vibration";

    public int level;
    public int money;
    public bool sound;
    public bool vibration;

    private StoredSettings Store => World.Services.Settings;

    protected override void OnCreate()
    {
        if (!Singleton.TryRegister(ref instance, this, longLived: true)) return;
        GetDatas();
    }

    public void GetDatas()
    {
        level = Store.GetInt(LEVEL_DATA, 1);
        // Levels count from 1: no template exists below it. The store keeps its value until the next win.
        if (level < 1)
        {
            World.Services.Log.Warning($"stored level {level} is below 1; playing level 1");
            level = 1;
        }

        money = Store.GetInt(MONEY_DATA, 0);
        // Only exactly 1 counts as on.
        sound = Store.GetInt(SOUND_DATA, 1) == 1;
        vibration = Store.GetInt(VIBRATION_DATA, 1) == 1;
    }

    public void SetLevel(int _level)
    {
        level = _level;
        Store.SetInt(LEVEL_DATA, _level);
        Store.Flush();
    }

    public void SetMoney(int _money)
    {
        money = _money;
        Store.SetInt(MONEY_DATA, _money);
        Store.Flush();
    }

    public void SetSound(bool isOn)
    {
        Store.SetInt(SOUND_DATA, isOn ? 1 : 0);
        Store.Flush();
        sound = isOn;
    }

    public void SetVibration(bool isOn)
    {
        Store.SetInt(VIBRATION_DATA, isOn ? 1 : 0);
        Store.Flush();
        vibration = isOn;
    }
}
