namespace Tarnwick;

/// <summary>How the screens stand in the window: the tall phone column, or spread out for a wide window.</summary>
public enum Arrangement
{
    Portrait,
    Landscape,
}
