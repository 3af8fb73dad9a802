using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The bin: how many pieces may still be thrown away in this game, shown by its picture.</summary>
public sealed class Trash : ComponentSingleton<Trash>
{
    public int _copacity = 3;
    private int _currentCapacity;
    public Sprite? _trashSprite;
    public string _spriteName = "Empty";

    /// <summary>Throws still allowed in the running game.</summary>
    public int Copacity => _currentCapacity;

    protected internal override void Awake()
    {
        base.Awake();
        // Set here as well as at Start so the bin answers before its first frame.
        _currentCapacity = _copacity;
    }

    protected internal override void Start() => _currentCapacity = _copacity;

    public void StartGame()
    {
        _currentCapacity = _copacity;
        RefreshSprite();
    }

    public void LoadGame(int value)
    {
        _currentCapacity = value;
        RefreshSprite();
    }

    public void DropInTrash()
    {
        if (_currentCapacity <= 0) return;
        _currentCapacity--;
        RefreshSprite();
    }

    private void RefreshSprite()
    {
        if (_trashSprite is not null)
            _trashSprite.SpriteName = string.Format(CultureInfo.InvariantCulture, "{0}{1}", _spriteName, _currentCapacity);
    }
}
