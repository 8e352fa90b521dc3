using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>The game's six effect clips, each with its own play at the world origin.</summary>
public sealed class MyAudioHelper : BaseAudioController
{
    public AudioClip? tap_board;
    public AudioClip? click_point;
    public AudioClip? cut_hand;
    public AudioClip? ouch_voice;
    public AudioClip? win_audio;
    public AudioClip? bubble_audio;

    // Emitters made at scene load: bubbles may pop in quick succession.
    protected override void Awake() => PrepareEmitters(bubble_audio, 4);

    public void PlayTapBoardAudio() => PlayAtOrigin(tap_board, 1f);
    public void PlayTapPointAudio() => PlayAtOrigin(click_point, 0.5f);
    public void PlayCutHandAudio() => PlayAtOrigin(cut_hand, 0.5f);
    public void PlayOuchAudio() => PlayAtOrigin(ouch_voice, 0.5f);
    public void PlayWinAudio() => PlayAtOrigin(win_audio, 0.5f);
    public void PlayBubbleAudio() => PlayAtOrigin(bubble_audio, 0.5f);

    private void PlayAtOrigin(AudioClip? clip, float volume)
    {
        if (clip != null) Play(clip, Vector3.Zero, volume, 1f);
    }
}
