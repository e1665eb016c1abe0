namespace Engine.Audio;

/// <summary>One thing a <see cref="RecordingAudioBackend"/> was asked to do.</summary>
/// <param name="Action">"play", "loop", "volume" or "stop".</param>
/// <param name="Clip">The clip's name; for "volume" and "stop", the loop's clip.</param>
/// <param name="Voice">The loop's voice; -1 for a sound played once.</param>
public readonly record struct PlayedSound(string Action, string Clip, float Volume, float Pitch, int Voice);
