namespace Tarnwick.Desktop.Window;

/// <summary>One monitor's place and size on the desktop, in pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);
