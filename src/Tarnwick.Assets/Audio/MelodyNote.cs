namespace Tarnwick.Assets;

/// <summary>One melody note, placed in beats from the start of the track, as a MIDI note number.</summary>
internal readonly record struct MelodyNote(double StartBeat, double Beats, int Midi);
