using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The settings screen's pages behind their tabs (general, privacy, keys, about), and the controls of
/// the player's options: the two level sliders, calm motion, large colour marks, and the consent
/// answer, which can be given or withdrawn here at any time.
/// </summary>
public sealed class SettingsPages : Component
{
    // The page on show keeps the bright face; the others are muted.
    public static readonly Rgba TabOn = Rgba.White;
    public static readonly Rgba TabOff = Rgba.FromBytes(150, 165, 200);

    public Button[] _tabs = [];
    public SceneNode[] _pages = [];
    public Slider? _music;
    public Slider? _effects;
    public Toggle? _reducedMotion;
    public Toggle? _largeMarks;
    public Label? _privacyStatus;
    public Button? _allow;
    public Button? _withdraw;

    private ConsentStatus? _shownStatus;

    public int Page { get; private set; }

    protected internal override void Start()
    {
        for (var i = 0; i < _tabs.Length; i++)
        {
            var page = i;
            _tabs[i].Clicked += () => ShowPage(page);
        }
        var options = PlayerOptions.Instance;
        if (_music is not null)
        {
            _music.Changed += () => PlayerOptions.Instance?.SetMusicLevel(_music.Value, store: false);
            _music.Committed += () => PlayerOptions.Instance?.SetMusicLevel(_music.Value, store: true);
        }
        if (_effects is not null)
        {
            _effects.Changed += () => PlayerOptions.Instance?.SetEffectsLevel(_effects.Value, store: false);
            // Letting go plays a drop, so the player hears the level just chosen.
            _effects.Committed += () =>
            {
                PlayerOptions.Instance?.SetEffectsLevel(_effects.Value, store: true);
                SoundController.Instance?.PlayOneShotClip(0, SoundCatalog.PopClip);
            };
        }
        if (_reducedMotion is not null) _reducedMotion.Changed += () => PlayerOptions.Instance?.SetReducedMotion(_reducedMotion.Value);
        if (_largeMarks is not null) _largeMarks.Changed += () => PlayerOptions.Instance?.SetLargeMarks(_largeMarks.Value);
        if (_allow is not null) _allow.Clicked += () => NativePolicyPrivacy.Instance?.GrantFromSettings();
        if (_withdraw is not null) _withdraw.Clicked += () => NativePolicyPrivacy.Instance?.WithdrawFromSettings();
        if (options is not null) options.Changed += ShowOptions;
        ShowOptions();
        ShowPage(0);
    }

    protected internal override void Update()
    {
        ShowPrivacy();
        // Closed, the screen goes back to its first page, so it always opens on the main settings.
        if (Page != 0 && Node.Alpha < 0.01f) ShowPage(0);
    }

    public void ShowPage(int page)
    {
        if (page < 0 || page >= _pages.Length) return;
        Page = page;
        for (var i = 0; i < _pages.Length; i++) _pages[i].SetActive(i == page);
        for (var i = 0; i < _tabs.Length; i++)
            if (_tabs[i].Node.GetComponent<Sprite>() is { } face) face.Tint = i == page ? TabOn : TabOff;
    }

    private void ShowOptions()
    {
        if (PlayerOptions.Instance is not { } options) return;
        _music?.Set(options.MusicLevel, notify: false);
        _effects?.Set(options.EffectsLevel, notify: false);
        _reducedMotion?.Set(options.ReducedMotion, notify: false);
        _largeMarks?.Set(options.LargeMarks, notify: false);
    }

    private void ShowPrivacy()
    {
        var status = NativePolicyPrivacy.Status;
        if (_shownStatus == status) return;
        _shownStatus = status;
        if (_privacyStatus is not null)
            _privacyStatus.Text = status switch
            {
                ConsentStatus.Granted => "Your answer: yes.",
                ConsentStatus.Revoked => "Your answer: no.",
                _ => "Not answered yet.",
            };
        _allow?.Node.SetActive(status != ConsentStatus.Granted);
        _withdraw?.Node.SetActive(status == ConsentStatus.Granted);
    }
}
