using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Owns the game state that every part consults, and runs start-up: frame rate, the settings check
/// material, first-run and version-change set-up, then a short neutral delay before the menu is live.
/// </summary>
public sealed class GameController : ComponentSingleton<GameController>
{
    public const float StartupDelay = 1.3f;

    /// <summary>Skin in use, counted from 0; shown by every block as skin number + 1.</summary>
    public static int _numberCurrentSkin;

    public int _currentVersion = 1;
    public string _prefsPrivatKey = "";
    public string[] _prefsKeys = [];

    public EGameState GameState { get; set; }

    public override void Init()
    {
        Engine.App.TargetFrameRate = 60;
        CheckSaveData();
        // Touches act only in GamePlay and Tutorial, so nothing can start during the start-up delay.
        GameState = EGameState.GameOver;
    }

    protected internal override void Start() => Invoke(PostInitialize, StartupDelay);

    public void PostInitialize()
    {
        StartingUp = false;
        GameState = EGameState.Menu;
    }

    /// <summary>
    /// The start-up delay is running: the menu is drawn already, but nothing may start from it yet,
    /// since the end of the delay sets the state to Menu over whatever screen a press would have opened.
    /// </summary>
    public bool StartingUp { get; private set; } = true;

    public void CheckSaveData()
    {
        EncryptedPrefs.SetPrivatKey = _prefsPrivatKey;
        var copy = new string[_prefsKeys.Length];
        for (var i = 0; i < _prefsKeys.Length; i++) copy[i] = _prefsKeys[i];
        EncryptedPrefs.keys = copy;

        if (SavingData.HasKey(SavingData.GAME_VERSION))
        {
            if (SavingData.GetData(SavingData.GAME_VERSION, 0) >= _currentVersion) return;
            SavingData.SetData(SavingData.GAME_VERSION, _currentVersion);
        }
        else
        {
            SavingData.SetData(SavingData.GAME_VERSION, _currentVersion);
            SavingData.SetData(SavingData.FIRST_RUN, 1);
            SavingData.SetData(SavingData.TUTORIAL, 1);
            SavingData.SetData(SavingData.SOUND_ENABLE, 1);
            SavingData.SetData(SavingData.MUSIC_ENABLE, 1);
            SavingData.SetData(SavingData.BEST_SCORE, 0);
            SavingData.SetData(SavingData.HAPTIC_ENABLE, 1);
            SavingData.SetData(SavingData.AMOUNT_AXES, 3);
        }
        SavingData.SetData(SavingData.OPEN_SKINS, generateEmptySkinsList());
    }

    /// <summary>The first skin open and the next five closed: "1,0,0,0,0,0".</summary>
    public static string generateEmptySkinsList()
    {
        var list = "1";
        for (var i = 0; i < 5; i++) list = string.Format(CultureInfo.InvariantCulture, "{0},0", list);
        return list;
    }
}
