/*
 * Checks AudioService: its pool of sound sources, its single music source with the fade-out, its
 * volumes, and the mute switches it keeps in the runtime's settings. The constructor makes a fresh
 * EngineRuntime current, and the tests advance it with Step, so they can tell in which frame a
 * source is freed or a fade ends. Tests usually take a service from Initialised and reach its
 * sources through Pool and Music, which rely on Initialize adding the music source before the
 * pool. The silent backend reports started clips, which collect in _played.
 */
using Engine;
using Engine.Audio;
using Engine.Platform;
using Foundation.Framework;

namespace Game.Tests.Framework;

public sealed class AudioServiceTests
{
    /// <summary>
    /// A quarter of a second is exact in binary, so two frames add up to precisely the 0.5 s of
    /// _short. _long lasts 20 frames, more than any test here steps through while expecting it to
    /// play.
    /// </summary>
    private const float Frame = 0.25f;
    private readonly EngineRuntime _runtime;
    private readonly AudioClip _short = Scene.Clip("flip", 0.5f);
    private readonly AudioClip _long = Scene.Clip("win", 5f);
    private readonly List<AudioClip> _played = [];

    public AudioServiceTests()
    {
        // Scene objects are built without naming a runtime, so the fresh one has to be current
        // before a test creates any.
        _runtime = EngineRuntime.Reset();
        ((SilentAudioBackend)_runtime.Audio).Started += _played.Add;
        _runtime.Step(Frame);
    }

    /// <summary>An audio service on a bare object, not yet initialised, so its start-up can be watched.</summary>
    private static AudioService Uninitialised()
    {
        var speakers = new SceneObject("Speakers");
        AudioService audio = speakers.AddComponent<AudioService>();
        // Must be set before Initialize, which throws without it, as the last test shows.
        audio.SourceObject = speakers;
        return audio;
    }

    private static AudioService Initialised()
    {
        AudioService audio = Uninitialised();
        audio.Initialize();
        return audio;
    }

    /// <summary>The pooled sources in slot order: after the listener and the music source.</summary>
    private static AudioSource[] Pool(AudioService audio) => audio.SourceObject!.GetComponents<AudioSource>()[1..];

    /// <summary>
    /// Components come back in the order they were added, so index 0 is the music source. Before
    /// Initialize there are no sources and this throws.
    /// </summary>
    private static AudioSource Music(AudioService audio) => audio.SourceObject!.GetComponents<AudioSource>()[0];

    [Fact]
    public void InitialisationPutsListenerMusicAndSixteenSourcesOnTheSourceObject()
    {
        // No registry template is registered, so the lookup adds the service to a bare registry
        // and leaves it uninitialised; there is still time to set SourceObject.
        AudioService audio = Services.Get<AudioService>(EngineRuntime.Current)!;
        audio.SourceObject = audio.SceneObject;

        audio.Initialize();

        Assert.NotNull(audio.Listener);
        Assert.Same(audio.SceneObject, audio.Listener!.SceneObject);
        // NumSources counts the pool alone; the one added here is the music source.
        Assert.Equal(AudioService.NumSources + 1, audio.SceneObject.GetComponents<AudioSource>().Length);
    }

    [Fact]
    public void SeventeenSoundsInOneFrameFillThePoolInOrderAndDropTheLast()
    {
        AudioService audio = Initialised();
        AudioSource[] pool = Pool(audio);

        // Asks for one sound more than the pool holds, with no Step in between, so no source can
        // be freed meanwhile.
        AudioSource?[] started = [.. Enumerable.Range(0, AudioService.NumSources + 1).Select(_ => audio.PlaySound(_long, false, 1f))];

        Assert.Equal(pool, started[..AudioService.NumSources]);
        Assert.Null(started[AudioService.NumSources]);
        Assert.All(pool, source => Assert.True(source.IsPlaying));
        Assert.Null(audio.GetAvailableSource());
    }

    [Fact]
    public void AnEndedSoundFreesItsSourceForTheNextSound()
    {
        AudioService audio = Initialised();
        AudioSource[] pool = Pool(audio);
        audio.PlaySound(_short, false, 1f);
        audio.PlaySound(_long, false, 1f);

        // After one frame _short has 0.25 s left, so slots 0 and 1 are both taken and slot 2 is
        // the first free. The second frame ends it and clears slot 0 within the same step.
        _runtime.Step(Frame);
        Assert.Same(pool[2], audio.GetAvailableSource());
        _runtime.Step(Frame);

        Assert.Null(pool[0].Clip);
        Assert.Same(_long, pool[1].Clip);
        Assert.Same(pool[0], audio.PlaySound(_long, false, 1f));
        // _long now plays in slots 0 and 1; the search gives the lower one.
        Assert.Same(pool[0], audio.FindSource(_long));
    }

    [Fact]
    public void ALoopingSoundKeepsItsSourceUntilStopped()
    {
        AudioService audio = Initialised();
        AudioSource source = audio.PlaySound(_short, true, 1f)!;

        // Ten frames make 2.5 s, five times the length of the clip, so without looping the source
        // would long have been freed.
        for (int i = 0; i < 10; i++)
        {
            _runtime.Step(Frame);
        }

        Assert.Same(_short, source.Clip);
        audio.StopSound(_short);
        // StopSound clears the clip at once, with no step needed, unlike Stop.
        Assert.Null(source.Clip);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void StopSoundStopsAndFreesEverySourcePlayingTheClip()
    {
        AudioService audio = Initialised();
        AudioSource first = audio.PlaySound(_long, false, 1f)!;
        // Sits between the two sources to be stopped, so StopSound has to go past a different clip
        // to reach the second one.
        AudioSource other = audio.PlaySound(_short, false, 1f)!;
        AudioSource second = audio.PlaySound(_long, false, 1f)!;

        audio.StopSound(_long);

        Assert.Null(audio.FindSource(_long));
        Assert.False(first.IsPlaying);
        Assert.False(second.IsPlaying);
        Assert.True(other.IsPlaying);
        Assert.Same(first, audio.GetAvailableSource());
    }

    [Fact]
    public void StopSilencesEverythingAndFreesThePoolAFrameLater()
    {
        AudioService audio = Initialised();
        AudioSource source = audio.PlaySound(_long, false, 1f)!;
        audio.PlayMusic(_long, 1f);

        audio.Stop();

        Assert.False(source.IsPlaying);
        Assert.False(audio.PlayingMusic);
        // Stop only silences the pooled source; its clip stays until the next step clears it.
        Assert.Same(_long, source.Clip);
        _runtime.Step(Frame);
        Assert.Null(source.Clip);
    }

    [Fact]
    public void MutedSoundPlaysNothingAndMutesThePool()
    {
        AudioService audio = Initialised();

        audio.SoundMuted = true;

        Assert.Null(audio.PlaySound(_short, false, 1f));
        // The mute also holds for the overload that is handed a source.
        Assert.Null(audio.PlaySound(Pool(audio)[3], _short, false, 1f));
        // A refused sound must leave no clip behind, or its source would look occupied.
        Assert.All(Pool(audio), source => Assert.True(source.Mute && source.Clip is null));
        Assert.Empty(_played);
    }

    [Fact]
    public void MissingClipOrSourcePlaysNothing()
    {
        AudioService audio = Initialised();

        Assert.Null(audio.PlaySound(null, false, 1f));
        Assert.Null(audio.PlaySound(null, _short, false, 1f));
        Assert.NotNull(audio.GetAvailableSource());
    }

    [Fact]
    public void PlayOnceGoesThroughTheRegisteredServiceAndIsSilentWithoutAClipOrOnceTheRegistryIsGone()
    {
        // PlayOnce finds the service through the runtime's registry, so this test uses the
        // registered one and not the bare one from Initialised.
        AudioService audio = Services.Get<AudioService>(_runtime)!;
        audio.SourceObject = audio.SceneObject;
        audio.Initialize();

        AudioService.PlayOnce(_runtime, null);
        AudioService.PlayOnce(_runtime, _short);
        Assert.Equal([_short], _played);
        Assert.Single(Pool(audio), source => source.IsPlaying);

        // With the registry destroyed PlayOnce finds no service; it must return quietly, and _long
        // must not reach the backend.
        SceneObject.Destroy(Services.For(_runtime).SceneObject);
        AudioService.PlayOnce(_runtime, _long);
        Assert.Equal([_short], _played);
    }

    [Fact]
    public void PlayOnAGivenSourceUsesTheSoundVolumeAndPitch()
    {
        AudioService audio = Initialised();
        audio.SoundVolume = 0.4f;
        // Slot 5 is picked while slot 0 is free, so the overload has to use the source it is given
        // and not search the pool.
        AudioSource source = Pool(audio)[5];

        Assert.Same(source, audio.PlaySound(source, _short, false, 1.5f));

        Assert.Equal((0.4f, 1.5f, false), (source.Volume, source.Pitch, source.Loop));
    }

    [Theory]
    [InlineData(0, 0, false, false)]
    [InlineData(1, 0, true, false)]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 1, true, true)]
    [InlineData(-1, -1, false, false)]
    public void MuteSwitchesStartFromTheStoredSettingsAndAreWrittenBack(int storedSound, int storedMusic, bool soundMuted, bool musicMuted)
    {
        // In the row with -1 nothing is stored, and both switches must then start unmuted.
        if (storedSound >= 0)
        {
            _runtime.Settings.SetInt("MuteSound", storedSound);
            _runtime.Settings.SetInt("MuteMusic", storedMusic);
        }

        AudioService audio = Uninitialised();
        var announced = new List<string>();
        // The handlers are attached before Initialize because it announces both states itself,
        // sound first, even when neither is muted.
        audio.SoundMuteStateChanged += muted => announced.Add("sound " + muted);
        audio.MusicMuteStateChanged += muted => announced.Add("music " + muted);

        audio.Initialize();

        Assert.Equal((soundMuted, musicMuted), (audio.SoundMuted, audio.MusicMuted));
        Assert.Equal(["sound " + soundMuted, "music " + musicMuted], announced);
        // The fallback of -1 is neither 0 nor 1, so a key that was not written back would fail the
        // test.
        Assert.Equal(soundMuted ? 1 : 0, _runtime.Settings.GetInt("MuteSound", -1));
        Assert.Equal(musicMuted ? 1 : 0, _runtime.Settings.GetInt("MuteMusic", -1));
        Assert.Equal(musicMuted, Music(audio).Mute);
        Assert.All(Pool(audio), source => Assert.Equal(soundMuted, source.Mute));
    }

    [Fact]
    public void MuteSwitchesSurviveARestart()
    {
        string folder = Directory.CreateTempSubdirectory("framework-settings").FullName;
        string path = Path.Combine(folder, "settings.json");
        try
        {
            // The file-backed settings go in before the service is initialised, since that is when
            // it reads them.
            _runtime.Settings = StoredSettings.Open(path);
            // The test never calls Save, so the change has to reach the file without its help.
            Initialised().MusicMuted = true;

            EngineRuntime restarted = EngineRuntime.Reset();
            restarted.Settings = StoredSettings.Open(path);
            AudioService audio = Initialised();

            Assert.True(audio.MusicMuted);
            Assert.False(audio.SoundMuted);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Each step lowers the volume by the configured volume times frameTime / duration, and
    /// StopMusic takes the first step itself. For 2 s in 0.5 s frames a step is a quarter: 0.75,
    /// 0.5, 0.25, 0. For 1 s in 0.4 s frames the third step would go below zero (0.2 - 0.4) and
    /// ends at 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f, "0.75 0.5 0.25 0")]
    [InlineData(1f, 0.4f, "0.6 0.2 0")]
    [InlineData(0.5f, 1f, "0")]
    [InlineData(1f, 0.1f, "0.9 0.8 0.7 0.6 0.5 0.4 0.3 0.2 0.1 0")]
    public void MusicFadesInEqualStepsFromTheConfiguredVolumeAndStopsAFrameAfterTheLast(float duration, float frameTime, string fractions)
    {
        AudioService audio = Initialised();
        audio.SoundMusic = 0.8f;
        audio.PlayMusic(_long, 1f);
        // Set on the source behind the service's back: the expected values start from 0.8, so the
        // fade must use SoundMusic and not this 0.5.
        Music(audio).Volume = 0.5f;
        // The first fade step uses the length of the frame just run. Without this step that would
        // be the constructor's 0.25 s and the first volume would be off.
        _runtime.Step(frameTime);

        var volumes = new List<float>();
        audio.StopMusic(duration);
        volumes.Add(Music(audio).Volume);
        while (audio.PlayingMusic)
        {
            _runtime.Step(frameTime);
            volumes.Add(Music(audio).Volume);
        }

        float[] expected = [.. fractions.Split(' ').Select(f => 0.8f * float.Parse(f, System.Globalization.CultureInfo.InvariantCulture))];

        // The last entry is read in the frame that stops the music; the fade has ended one frame before.
        Assert.Equal(expected.Length, volumes.Count - 1);
        // Compared with a tolerance, since stepwise float arithmetic need not give exactly 0.8
        // times the fraction.
        Assert.Equal(expected, volumes[..^1], (a, b) => MathF.Abs(a - b) < 1e-5f);
        Assert.Equal(0f, volumes[^1], 5);
    }

    [Fact]
    public void StopMusicWithoutFadeStopsAtOnce()
    {
        AudioService audio = Initialised();
        audio.PlayMusic(_long, 1f);
        Assert.True(audio.PlayingMusic);

        audio.StopMusic(0f);

        Assert.False(audio.PlayingMusic);
    }

    [Fact]
    public void NewMusicDuringAFadeIsNeitherFadedNorStopped()
    {
        AudioService audio = Initialised();
        audio.PlayMusic(_long, 1f);
        audio.StopMusic(1f);
        _runtime.Step(Frame);

        audio.PlayMusic(_short, 1f);
        for (int i = 0; i < 8; i++)
        {
            _runtime.Step(Frame);
        }

        // Eight frames make 2 s, past the old 1 s fade and also past the 0.5 s clip, so music
        // still playing shows that it repeats.
        Assert.True(audio.PlayingMusic);
        // No volume is set in this test, so 0.3 is what the service starts with; a fade still at
        // work would have lowered it.
        Assert.Equal(0.3f, Music(audio).Volume);
        Assert.Same(_short, Music(audio).Clip);
    }

    [Fact]
    public void VolumesAreClampedAndApplied()
    {
        AudioService audio = Initialised();
        audio.PlayMusic(_long, 1f);

        audio.SoundVolume = 1.5f;
        audio.SoundMusic = -0.5f;

        Assert.Equal(1f, audio.SoundVolume);
        Assert.Equal(0f, audio.SoundMusic);
        // The volume reaches idle sources too: no sound has been played here.
        Assert.All(Pool(audio), source => Assert.Equal(1f, source.Volume));
        Assert.Equal(0f, Music(audio).Volume);
    }

    [Fact]
    public void MusicOperationsBeforeInitialisationDoNothing()
    {
        AudioService audio = Uninitialised();

        audio.PlayMusic(_long, 1f);
        audio.StopMusic(1f);

        Assert.False(audio.PlayingMusic);
        Assert.Null(audio.PlaySound(_short, false, 1f));
    }

    [Fact]
    public void InitialisationWithoutASourceObjectFails()
    {
        AudioService audio = new SceneObject("Speakers").AddComponent<AudioService>();

        Assert.Throws<InvalidOperationException>(audio.Initialize);
        // A failed start must not count as done, or a later Initialize would be skipped.
        Assert.False(audio.IsInitialized);
    }
}
