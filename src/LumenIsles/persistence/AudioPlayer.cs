using LumenIsles.Platform;

namespace LumenIsles.Persistence;

/// <summary>Sound effects; for now a clip is played once, at once, when an audio player exists.</summary>
public class AudioPlayer : Component
{
    public static void PlayClip(AudioClip? clip)
    {
        if (clip is null || Engine.Current.Get<AudioPlayer>() is not { } player) return;
        player.Engine.Audio.Play(clip, 1f, 1f, loop: false);
    }

    protected override void OnCreate() => Engine.Publish(this);

    protected override void OnDestroy()
    {
        if (Engine.Get<AudioPlayer>() == this) Engine.Publish<AudioPlayer>(null);
    }
}
