using System.Numerics;

namespace Tarnwick;

/// <summary>One step of the lesson: the message, the arrow and markers it shows, and the action it waits for.</summary>
public sealed class TutorialStep
{
    public UserAction _userAction;
    public int _numberBlock;
    /// <summary>Kept with the step for whoever edits the script; drops take their target from the first marker.</summary>
    public Vector2 _targetPosition;
    public string _windowKeyLocalizstion = "";
    public Vector2 _windowPosition;
    public bool _useArrow;
    public Vector2 _arrowPosition;
    public string _arrowSpriteName = "";
    public Vector2 _arrowDescriptionPosition;
    public string _arrowKeyLocalizstion = "";
    public bool _additionalSettings;
    public AdditionalObject[] _additionalObjects = [];
    public bool _additionalAction;
    public List<Action> _additionalActions;
    public float _delayAfterStep;

    public TutorialStep() => _additionalActions = new List<Action>();
}
