/*
 * Checks how the stored sound setting drives two scene switches: GameMusicONOFF on a music source
 * and SoundControl on a looping ambience. Build seeds an in-memory preference store, creates the
 * engine and loads one scene, which creates the components but does not start them. A test can
 * therefore inspect or alter the sources before Run steps the first frames, in which the switches
 * act on the setting. Later changes to the music go through the MusicOn and MusicOff messages.
 */
using HarbourFerry.Game.Content;
using HarbourFerry.Game.Frontend;
using HarbourFerry.Game.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.Frontend;

public class AudioSwitchTests
{
    sealed record Fixture(Engine Engine, AudioSource Music, AudioSource Ambience)
    {
        public PreferenceStore Prefs => Engine.Prefs;
    }

    /// <summary>A music object and a looping ambience that the scene sets playing by itself.</summary>
    static Fixture Build(Action<PreferenceStore>? seed = null)
    {
        // Seeded before the scene loads, because creating the music already writes defaults to a
        // fresh store.
        var prefs = PreferenceStore.InMemory();
        seed?.Invoke(prefs);
        var engine = new Engine(new EngineOptions { Prefs = prefs });
        // Filled in by the scene callback, which runs during LoadSceneNow, so both are set before
        // the Fixture is built.
        AudioSource music = null!, ambience = null!;
        engine.Scenes.Register("Scene", s =>
        {
            var m = s.CreateObject("Music");
            music = m.AddComponent<AudioSource>();
            music.Clip = GameSounds.MenuMusic;
            music.Loop = true;
            m.AddComponent<GameMusicONOFF>();

            var a = s.CreateObject("Ambience");
            ambience = a.AddComponent<AudioSource>();
            ambience.Clip = GameSounds.HarbourAmbience;
            ambience.Loop = true;
            // Unlike the music, the ambience is already playing before its switch starts, so
            // silence later is the switch's doing.
            ambience.Play();
            a.AddComponent<SoundControl>();
        });
        engine.LoadSceneNow("Scene");
        return new Fixture(engine, music, ambience);
    }

    static void Run(Fixture f, int frames) => HeadlessRunner.Run(f.Engine, frames, FrontendFixture.Frame);

    [Fact]
    public void On_a_fresh_store_creating_the_music_writes_the_sound_default_before_any_start()
    {
        var f = Build();
        // Created, not yet started.
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.Sound));
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.SoundStartFirst));
        Assert.False(f.Music.IsPlaying);

        Run(f, 1);
        Assert.True(f.Music.IsPlaying);
        Assert.True(f.Ambience.Enabled);
        Assert.True(f.Ambience.IsPlaying);
    }

    [Fact]
    public void With_sound_off_the_music_stays_stopped_and_scene_sounds_are_switched_off()
    {
        // SoundStartFirst at 1 marks the defaults as written, so the stored 0 is kept and not
        // replaced by 1.
        var f = Build(p => { p.SetInt(PrefKeys.SoundStartFirst, 1); p.SetInt(PrefKeys.Sound, 0); });
        Run(f, 5);

        Assert.False(f.Music.IsPlaying);
        Assert.False(f.Ambience.Enabled);
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.Sound));

        // The message starts the music even though the stored setting is still 0.
        f.Music.SceneObject.SendMessage("MusicOn");
        Assert.True(f.Music.IsPlaying);
    }

    [Fact]
    public void MusicOn_on_playing_music_starts_it_again_from_the_beginning()
    {
        var f = Build();
        Run(f, 20);
        // Guards the test: without progress here, a position of 0 after MusicOn would prove
        // nothing.
        Assert.True(f.Music.Position > 0);
        int plays = f.Music.PlayCount;

        f.Music.SceneObject.SendMessage("MusicOn");

        // No frame runs after the message, so the position is exactly 0.
        Assert.Equal(0, f.Music.Position);
        Assert.Equal(plays + 1, f.Music.PlayCount);
    }

    [Fact]
    public void MusicOff_stops_the_music()
    {
        var f = Build();
        Run(f, 1);
        f.Music.SceneObject.SendMessage("MusicOff");
        Assert.False(f.Music.IsPlaying);
    }

    [Fact]
    public void An_unknown_sound_value_leaves_the_music_alone_and_silences_scene_sounds()
    {
        var f = Build(p => { p.SetInt(PrefKeys.SoundStartFirst, 1); p.SetInt(PrefKeys.Sound, 7); });
        // Disabled before the first frame as a probe: a stored 1 would switch the source back on,
        // while 7 must leave it as it is.
        f.Music.Enabled = false;
        Run(f, 2);

        Assert.False(f.Music.Enabled);
        Assert.False(f.Music.IsPlaying);
        Assert.False(f.Ambience.Enabled);
    }

    [Fact]
    public void Sound_on_switches_a_disabled_music_source_back_on()
    {
        var f = Build(p => { p.SetInt(PrefKeys.SoundStartFirst, 1); p.SetInt(PrefKeys.Sound, 1); });
        f.Music.Enabled = false;
        Run(f, 1);
        Assert.True(f.Music.Enabled);
        Assert.True(f.Music.IsPlaying);
    }

    [Fact]
    public void Switches_without_an_audio_source_say_so_and_carry_on()
    {
        // Builds its own engine because Build gives both objects an audio source. The missing
        // source must end in a log line, not an exception that stops the frames.
        var engine = new Engine(new EngineOptions { Prefs = PreferenceStore.InMemory() });
        engine.Scenes.Register("Bare", s =>
        {
            s.CreateObject("Music").AddComponent<GameMusicONOFF>();
            s.CreateObject("Ambience").AddComponent<SoundControl>();
        });
        engine.LoadSceneNow("Bare");
        HeadlessRunner.Run(engine, 2, FrontendFixture.Frame);

        Assert.Contains(engine.RecentLog, l => l.Contains("GameMusicONOFF on Music has no audio source"));
        Assert.Contains(engine.RecentLog, l => l.Contains("SoundControl on Ambience has no audio source"));
    }
}
