namespace Splashbrawl.Platform.Audio;

/// <summary>One note of a track: when it starts and how long it is held, in beats, its pitch and velocity.</summary>
/// <param name="Beat">Start, in beats from the piece's start.</param>
/// <param name="Length">Beats the note is held (its release follows).</param>
/// <param name="Pitch">MIDI note number (60: middle C).</param>
/// <param name="Velocity">Loudness in [0, 1].</param>
public readonly record struct MusicNote(float Beat, float Length, int Pitch, float Velocity = 1f);
