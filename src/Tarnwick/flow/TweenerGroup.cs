namespace Tarnwick;

/// <summary>A named group of interface tweens that one screen change plays together.</summary>
public sealed class TweenerGroup
{
    public string _name = "";
    public int _id;
    public Tweener[] _tweeners = [];
}
