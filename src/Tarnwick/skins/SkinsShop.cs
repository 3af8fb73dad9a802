using System.Collections;
using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The skins screen: which skins are open, which one is selected, the preview blocks, and the button
/// that either starts a game in the selected skin or unlocks it with a rewarded advertisement. Its
/// start-up routine also restores the skin the player last played with, so it is built (hidden) with
/// the rest of the interface.
/// </summary>
public sealed class SkinsShop : ComponentSingleton<SkinsShop>
{
    public const float RestoreDelay = 1f;
    public const string ListFormat = "{0},{1}";
    public const string UnreadableListLine = "[SkinsShop] the stored open-skins list could not be read in full; unreadable entries count as locked";
    public const string SkinUnlockedKey = "INFO_SKIN_UNLOCKED";
    public const string NoAdvertisingLine = "[SkinsShop] no advertising service: a rewarded advertisement cannot be shown";

    public int _totalSkins = 10;
    public SkinBlock[] _blocks = [];
    public SceneNode? _buttonPlay;
    public SceneNode? _buttonRewarded;
    public CenterOnChild? _centerOnChild;
    public int[] _openSkinsNumber = [];
    public int _currentNumberSkin;

    private IRewardedAds? _ads;

    /// <summary>A skin was selected (its index); the cards use it to show which one is raised.</summary>
    public event Action<int>? SkinSelected;

    /// <summary>The open list changed.</summary>
    public event Action? SkinsOpened;

    public bool IsOpen(int index) => (uint)index < (uint)_openSkinsNumber.Length && _openSkinsNumber[index] != 0;

    public override void Init()
    {
        // A launch starts in the first skin; the restore below brings back the stored one.
        GameController._numberCurrentSkin = 0;
        ReadOpenSkins();
        StartCoroutine(RestoreCurrentSkin());
    }

    protected internal override void Start()
    {
        // The last one found, as the axe and the flow take theirs: a host's stand-in replaces the scene's own.
        _ads = Scene.FindAll<IRewardedAds>().LastOrDefault();
    }

    private void ReadOpenSkins()
    {
        _openSkinsNumber = new int[Math.Max(_totalSkins, 0)];
        var text = SavingData.GetStringData(SavingData.OPEN_SKINS, "");
        var entries = text.Split(',');
        var unreadable = entries.Length > _openSkinsNumber.Length;
        for (var i = 0; i < entries.Length && i < _openSkinsNumber.Length; i++)
        {
            if (int.TryParse(entries[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) _openSkinsNumber[i] = value;
            else unreadable = true;
        }
        if (unreadable) Engine.Log.Warning(UnreadableListLine);
        // The first skin is always open, whatever the stored text says.
        if (_openSkinsNumber.Length > 0) _openSkinsNumber[0] = 1;
    }

    private IEnumerator RestoreCurrentSkin()
    {
        yield return new WaitForSeconds(RestoreDelay);
        var stored = SavingData.GetData(SavingData.CURRENT_SKIN, 0);
        // A stored number outside the skins there are falls back to the first skin.
        _currentNumberSkin = stored >= 0 && stored < _totalSkins ? stored : 0;
        _centerOnChild?.CenterOn(_currentNumberSkin);
    }

    /// <summary>Selects the skin an item names: its two digits at positions 5 and 6 hold the skin's number from 1.</summary>
    public void SelectSkin(string chipsName)
    {
        if (chipsName is null || chipsName.Length < 7
            || !int.TryParse(chipsName.AsSpan(5, 2), NumberStyles.None, CultureInfo.InvariantCulture, out var number)
            || number < 1 || number > _totalSkins)
        {
            Engine.Log.Warning($"[SkinsShop] \"{chipsName}\" names no skin");
            return;
        }
        var n = number - 1;
        _currentNumberSkin = n;
        GameController._numberCurrentSkin = n;
        UpdatePreviewSkins();
        ShowButtons(_openSkinsNumber[n] != 0);
        SkinSelected?.Invoke(n);
    }

    public void UpdatePreviewSkins()
    {
        var n = _currentNumberSkin;
        foreach (var block in _blocks) block.SetSprite(n + 1);
    }

    public void OnOpenSkin()
    {
        if (_ads is null)
        {
            Engine.Log.Log(NoAdvertisingLine);
            return;
        }
        _ads.ShowRewarded(OpenSkinResponse);
    }

    public void OpenSkinResponse(bool result)
    {
        if (!result) return;
        _openSkinsNumber[_currentNumberSkin] = 1;
        SavingData.SetData(SavingData.OPEN_SKINS, OpenListText());
        ShowButtons(true);
        SkinsOpened?.Invoke();
    }

    /// <summary>The open list as stored: "1" for the first skin, then every further entry after a comma.</summary>
    public string OpenListText()
    {
        var text = "1";
        for (var i = 1; i < _totalSkins; i++)
            text = string.Format(CultureInfo.InvariantCulture, ListFormat, text, _openSkinsNumber[i]);
        return text;
    }

    public void OnPlayCurrentSkin()
    {
        SavingData.SetData(SavingData.CURRENT_SKIN, _currentNumberSkin);
        var gui = GUIController.Required;
        gui.OnSkinShopClose();
        gui.OnMenuPlayGame();
    }

    private void ShowButtons(bool open)
    {
        _buttonPlay?.SetActive(open);
        _buttonRewarded?.SetActive(!open);
    }
}
