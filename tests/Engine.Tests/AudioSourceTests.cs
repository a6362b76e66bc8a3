/*
 * Tests how an audio source keeps time, drives its voice and lets go of its clip, without any
 * sound device. The constructor puts a recording backend into a fresh runtime, so each Play leaves
 * a clip and a Voice in its lists, and the Voice keeps the last volume and pitch it was told and
 * whether it was stopped. Playing time moves with the runtime's steps and not with the real clock,
 * so the tests step frames and then compare the source's state with the voice's.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Engine.Audio;
using Engine.Resources;
using TestKit;

namespace Engine.Tests;

public sealed class AudioSourceTests
{
    /// <summary>
    /// Two bytes for each of 8000 samples a second; Clip halves it again to get the sample rate.
    /// </summary>
    private const int ByteRate = 16000;

    private readonly EngineRuntime _runtime;
    private readonly RecordingBackend _backend = new();
    private readonly AudioSource _source;

    public AudioSourceTests()
    {
        // The runtime is shared state, so it is reset before each test, and the backend is in
        // place before anything plays so that no voice goes unrecorded.
        _runtime = EngineRuntime.Reset();
        _runtime.Audio = _backend;
        _source = new SceneObject("audio").AddComponent<AudioSource>();
    }

    /// <summary>Keeps the clips played and what each voice was told.</summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public List<AudioClip> Played { get; } = [];

        public List<Voice> Voices { get; } = [];

        public bool IsAudible => false;

        public IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
        {
            Played.Add(clip);
            var voice = new Voice { Volume = volume, Pitch = pitch };
            Voices.Add(voice);
            return voice;
        }

        public void Update()
        {
        }
    }

    private sealed class Voice : IAudioVoice
    {
        public float Volume { get; set; }

        public float Pitch { get; set; }

        public bool Stopped { get; private set; }

        public void SetVolume(float volume) => Volume = volume;

        public void SetPitch(float pitch) => Pitch = pitch;

        public void Stop() => Stopped = true;
    }

    /// <summary>
    /// The frame count is length / pitch / frame time, rounded up: 0.3 s in steps of 0.25 s takes 2
    /// frames. A pitch of -1 lasts as long as 1, and sixty steps of 1/60 s must not drift into a
    /// sixty-first.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.25f, 4)]
    [InlineData(1f, 2f, 0.25f, 2)]
    [InlineData(1f, 0.5f, 0.25f, 8)]
    [InlineData(1f, -1f, 0.25f, 4)]
    [InlineData(0.5f, 1f, 0.1f, 5)]
    [InlineData(1f, 1f, 1f / 60f, 60)]
    [InlineData(0.3f, 1f, 0.25f, 2)]
    public void AClipPlaysForItsLengthDividedByThePitchInFrameTime(float length, float pitch, float frameTime, int framesUntilSilent)
    {
        _source.Clip = Clip(length);
        _source.Pitch = pitch;
        _source.Play();

        // Five frames of slack let a clip that ends slightly late report its real count rather
        // than -1.
        int frames = FramesUntilSilent(frameTime, framesUntilSilent + 5);

        Assert.Equal(framesUntilSilent, frames);
        Assert.Equal([_source.Clip], _backend.Played);
        Assert.True(_backend.Voices[0].Stopped);
    }

    [Fact]
    public void ChangingThePitchWhilePlayingChangesTheSpeedOfWhatIsLeft()
    {
        _source.Clip = Clip(1f);
        _source.Play();
        _runtime.Step(0.25f);
        _runtime.Step(0.25f);

        _source.Pitch = 2f;

        // Half the clip is left, at twice the speed: one more quarter second.
        Assert.Equal(1, FramesUntilSilent(0.25f, 10));
        Assert.Equal(2f, _backend.Voices[0].Pitch);
    }

    [Fact]
    public void APitchOfZeroHoldsTheClipWhereItIs()
    {
        _source.Clip = Clip(1f);
        _source.Play();
        _runtime.Step(0.25f);
        _source.Pitch = 0f;
        // Ten seconds pass, ten times the clip's length, yet the position must stay at the quarter
        // second reached before the pitch became zero.
        Stepping.Run(_runtime, 10f, 0.25f);

        Assert.True(_source.IsPlaying);
        Assert.Equal(0.25f, _source.Time, 1e-5f);
    }

    [Fact]
    public void ALoopingClipPlaysUntilStopped()
    {
        _source.Clip = Clip(0.5f);
        _source.Loop = true;
        _source.Play();
        Stepping.Run(_runtime, 3.1f, 0.25f);

        Assert.True(_source.IsPlaying);
        // Far more time has passed than the clip lasts, so a position within its length shows that
        // looping wraps the time round.
        Assert.InRange(_source.Time, 0f, 0.5f);

        _source.Stop();

        Assert.False(_source.IsPlaying);
        Assert.True(_backend.Voices[0].Stopped);
    }

    [Fact]
    public void ARoutineWaitingWhileTheSourcePlaysFreesItAfterTheClipsLength()
    {
        _source.Clip = Clip(1f);
        _source.Play();
        // Stays negative if the routine never gets past its wait, which the comparison below then
        // shows.
        double freedAt = -1;
        _source.StartRoutine(ClearOnFinish());

        Stepping.Run(_runtime, 3f, 0.25f);

        // Exact equality works because steps of 0.25 add up without rounding. It also fixes the
        // order within a frame: a routine resumed before the source noticed its end would be freed
        // at 1.25.
        Assert.Equal(1.0, freedAt);
        Assert.Null(_source.Clip);

        IEnumerator ClearOnFinish()
        {
            while (_source.IsPlaying)
            {
                yield return null;
            }

            freedAt = _runtime.Clock.Time;
            _source.Clip = null;
        }
    }

    [Fact]
    public void PlayingAgainRestartsTheClip()
    {
        _source.Clip = Clip(1f);
        _source.Play();
        Stepping.Run(_runtime, 0.75f, 0.25f);

        // With three quarters played, a Play that merely carried on would fall silent after one
        // frame; a restart needs all four, on a second voice, with the first one stopped.
        _source.Play();

        Assert.Equal(0f, _source.Time);
        Assert.Equal(4, FramesUntilSilent(0.25f, 10));
        Assert.True(_backend.Voices[0].Stopped);
        Assert.Equal(2, _backend.Voices.Count);
    }

    [Fact]
    public void GivingAnotherClipOrDeactivatingTheObjectStopsThePlayingOne()
    {
        _source.Clip = Clip(1f);
        _source.Play();
        _source.Clip = Clip(2f);
        Assert.False(_source.IsPlaying);

        // A second voice is needed here because changing the clip ended the first; the last check
        // covers both ways of stopping.
        _source.Play();
        _source.SceneObject.SetActive(false);
        Assert.False(_source.IsPlaying);
        Assert.All(_backend.Voices, voice => Assert.True(voice.Stopped));
    }

    [Fact]
    public void MuteVolumeAndTheListenerVolumeReachThePlayingVoice()
    {
        _source.Clip = Clip(5f);
        _source.Volume = 0.8f;
        AudioListener.Volume = 0.5f;
        _source.Play();
        Voice voice = _backend.Voices[0];
        // The voice gets the product of the source's and the listener's volume: 0.8 x 0.5 = 0.4.
        Assert.Equal(0.4f, voice.Volume, 1e-5f);

        _source.Mute = true;
        Assert.Equal(0f, voice.Volume);
        _source.Mute = false;
        AudioListener.Volume = 1f;
        // Muting is checked at once, but the listener's new volume is looked for on the voice
        // after a frame has run.
        _runtime.Step(0.25f);
        Assert.Equal(0.8f, voice.Volume, 1e-5f);

        _source.Volume = 3f;
        Assert.Equal(1f, _source.Volume);
    }

    [Fact]
    public void ACopyOfAPlayingSourceIsSilentAndLeavesTheOriginalsVoiceAlone()
    {
        _source.Clip = Clip(1f);
        _source.Play();

        AudioSource copy = SceneObject.Instantiate(_source.SceneObject).GetComponent<AudioSource>()!;
        // Stopping the copy would silence the original if the copy had taken over its voice.
        copy.Stop();

        Assert.False(copy.IsPlaying);
        Assert.Same(_source.Clip, copy.Clip);
        Assert.True(_source.IsPlaying);
        Assert.False(_backend.Voices[0].Stopped);
    }

    [Fact]
    public void TheListenerVolumeBelongsToTheRuntime()
    {
        AudioListener.Volume = 0.2f;

        EngineRuntime.Reset();

        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void TheSilentBackendKeepsNoClipItPlayed()
    {
        var silent = new SilentAudioBackend();
        WeakReference played = PlayAndForget(silent);

        // The weak reference does not keep the clip alive, so it can survive this collection just
        // if something else, such as the backend, still holds it.
        ResourceStore.Collect();

        Assert.False(played.IsAlive);
    }

    /// <summary>
    /// Inlining could leave the clip in a local of the calling test, which might keep it alive
    /// through the collection and fail the test wrongly.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference PlayAndForget(SilentAudioBackend silent)
    {
        AudioClip clip = Clip(0.5f);
        silent.Play(clip, 1f, 1f, loop: false).Stop();
        silent.Play(clip, 1f, 1f, loop: true).Stop();
        return new WeakReference(clip);
    }

    /// <summary>
    /// Counts from 1 and looks after each step, so 1 means the source fell silent during the first
    /// frame; -1 means it was still playing after the last one allowed.
    /// </summary>
    private int FramesUntilSilent(float frameTime, int limit)
    {
        for (int frame = 1; frame <= limit; frame++)
        {
            _runtime.Step(frameTime);
            if (!_source.IsPlaying)
            {
                return frame;
            }
        }

        return -1;
    }

    /// <summary>A mono 16-bit WAV of silence, 8000 samples a second.</summary>
    private static AudioClip Clip(float seconds) => AudioClip.Silence("flip", seconds, ByteRate / 2);
}
