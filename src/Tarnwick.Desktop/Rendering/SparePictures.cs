namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Makes window-sized pictures before they are asked for, at moments no frame is waiting on: before the
/// first frame and in frames that draw nothing. The still window's picture and the board's still layers
/// each take one of the window's size; made in a frame that draws, one costs software GL 5 ms at
/// 1920 x 1080, which shows as a hitch where the board first stands after a change of screen. At most
/// <see cref="PerSize"/> are made for one size of the window, so an idle window does not make them
/// over and over; a new size starts the count again.
/// </summary>
internal sealed class SparePictures
{
    /// <summary>Pictures made ahead for one window size: the still window's and the still layers'.</summary>
    public const int PerSize = 2;

    private readonly Func<int, int, bool> _held;
    private readonly Action<int, int> _make;
    private int _width;
    private int _height;
    private int _made;

    /// <param name="held">Whether a picture of that size is made and waiting.</param>
    /// <param name="make">Makes one of that size.</param>
    public SparePictures(Func<int, int, bool>? held = null, Action<int, int>? make = null)
    {
        _held = held ?? ColourTarget.HasSpare;
        _make = make ?? ColourTarget.MakeAhead;
    }

    /// <summary>No frame waits on this moment: makes a picture of the window's size unless one waits
    /// already or enough were made for this size.</summary>
    public void Idle(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        if (width != _width || height != _height)
        {
            _width = width;
            _height = height;
            _made = 0;
        }
        if (_made >= PerSize || _held(width, height)) return;
        _make(width, height);
        _made++;
    }
}
