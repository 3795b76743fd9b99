namespace Cubefall.Engine;

/// <summary>
/// The device side of audio: turns clips into voices that a device plays. Channels ask the scene host's
/// backend when they first play a clip.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>A short name for log lines ("silent", "raylib").</summary>
    string Name { get; }

    /// <summary>A new voice that plays <paramref name="clip"/>; several voices may play one clip at once.</summary>
    IAudioVoice CreateVoice(AudioClip clip);
}

/// <summary>
/// One playing instance of a clip. Times are the scene clock's seconds, so a backend without a device
/// can answer <see cref="IsPlaying"/> from them.
/// </summary>
public interface IAudioVoice : IDisposable
{
    AudioClip Clip { get; }

    /// <summary>Plays the clip from its start; a voice already playing starts over.</summary>
    void Play(double time);

    void Stop();

    /// <summary>Holds the sound where it is (the application went to the background).</summary>
    void Pause(double time);

    /// <summary>Goes on from where <see cref="Pause"/> held it; the clip's end moves by the time it was held.</summary>
    void Resume(double time);

    /// <summary>Volume from 0 to 1.</summary>
    void SetVolume(float volume);

    bool IsPlaying(double time);

    /// <summary>Called by the channel once a frame while it plays, for voices that feed the device as they go.</summary>
    void Update(double time);
}
