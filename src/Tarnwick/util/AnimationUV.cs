using System.Collections;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Plays a frame animation from a sheet of frames laid out in a grid on one picture, by moving the
/// texture offset of the sprite's material from cell to cell in step with the clock. The frame shown
/// depends on the clock alone, so two objects with the same settings show the same frame. The scene
/// starts it by switching the object on and stops it by switching it off.
/// </summary>
public sealed class AnimationUV : Component
{
    public int colCount = 4;
    public int rowCount = 4;
    public int rowNumber;
    public int colNumber;
    public int totalCells = 4;
    public int fps = 10;
    public Vector2 offset;
    public Vector2 size;
    public bool loopAnimation = true;

    private const float StepSeconds = 0.02f;
    // One wait object serves every step: a running sheet costs no memory per frame.
    private static readonly WaitForSeconds Step = new(StepSeconds);

    private static readonly Vector2 StoppedOffset = new(0.25f, 0.25f);

    protected internal override void OnEnable() => StartAnimation();

    protected internal override void OnDisable() => StopAnimation();

    private void StartAnimation() => StartCoroutine(SetSpriteAnimation());

    private void StopAnimation()
    {
        StopAllCoroutines();
        MaterialOf().MainTextureOffset = StoppedOffset;
    }

    private IEnumerator SetSpriteAnimation()
    {
        var material = MaterialOf();
        while (true)
        {
            var index = FrameAt(Clock.Time);
            offset = OffsetOf(index);
            material.MainTextureOffset = offset;
            yield return Step;
            if (!loopAnimation && index == totalCells - 1) yield break;
        }
    }

    /// <summary>The frame the clock asks for: whole frames elapsed, wrapped into the animation's length.</summary>
    public int FrameAt(double time)
    {
        if (totalCells <= 0) return 0;
        var frames = (long)Math.Floor(time * fps);
        var index = (int)(frames % totalCells);
        return index < 0 ? index + totalCells : index;
    }

    /// <summary>Texture offset of a frame; rows are counted from the top of the picture downwards.</summary>
    public Vector2 OffsetOf(int index)
    {
        var columns = colCount > 0 ? colCount : 1;
        var u = index % columns;
        var v = index / columns;
        return new Vector2(size.X * (u + colNumber), 1f - size.Y - (rowNumber + v) * size.Y);
    }

    private Material MaterialOf()
    {
        var sprite = Node.GetRequired<Sprite>();
        return sprite.Material ??= new Material { MainTextureScale = size };
    }
}
