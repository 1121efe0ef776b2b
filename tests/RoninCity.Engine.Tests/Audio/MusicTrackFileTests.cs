/*
 * Parses music track files and checks the notes they yield, the messages for faulty ones and the
 * library that assigns tracks to scenes. Nearly every test starts from one template that is valid
 * by default, with named arguments to replace a single field, so the one thing changed is the one
 * thing reported. Single texts go straight to the parser; whole folders go through the library,
 * which collects errors, or the content checker, which reports the first. The last test reads the
 * tracks in the repository's content folder.
 */
using RoninCity.Engine;
using RoninCity.Engine.Audio;

namespace RoninCity.Engine.Tests.Audio;

/// <summary>Track files: what a good one holds, and a located message for each kind of fault.</summary>
public sealed class MusicTrackFileTests
{
    // Line 1 is the brace; the fields follow one a line so that each fault's line is known.
    private static string Track(string tempo = "120", string key = "\"A\"", string scale = "\"minor\"", string scenes = "[3]",
        string chords = "[\"i\", \"VI\"]", string ambience = "{ \"rain\": 0.5 }", string instruments = "{ \"pad\": { \"type\": \"pad\" }, \"kick\": { \"type\": \"kick\" } }",
        string calmNotes = "\"1 - - - . . . . 3 - . . 5' . 2,! .\"", string fightIn = "[\"alert\", \"fight\"]", string extra = "") => $$"""
        {
          "name": "test_track",
          "scenes": {{scenes}},
          "tempo": {{tempo}},
          "key": {{key}},
          "scale": {{scale}},
          "bars": 2,
          "chords": {{chords}},
          "ambience": {{ambience}},
          "instruments": {{instruments}},
          "parts": [
            { "instrument": "pad", "in": ["calm"], "notes": [{{calmNotes}}] },
            { "instrument": "kick", "in": {{fightIn}}, "notes": ["X . . . x . . . X . . . x . o ."] }
          ]{{extra}}
        }
        """;

    [Fact]
    public void A_good_track_reads_its_tempo_key_chords_and_notes()
    {
        var t = MusicTrackLoader.Parse(Track(calmNotes: "\"1 - - - . . . . 3 - . . 5' . 8, .\""), "music/test.json");
        Assert.Equal(120f, t.Tempo);
        // Two bars of 16 steps each, 32 in all.
        Assert.Equal(2 * 16, t.TotalSteps);
        Assert.Equal(4.0, t.LoopSeconds, 3);   // two bars of 4/4 at 120
        Assert.Equal([3], t.Scenes);
        Assert.Equal(("rain", 0.5f), t.Ambience[0]);
        // One bar of notes is written for a track of two bars, so the pattern is played again over
        // the second chord. It has four notes, which makes pad[4] the first note of bar 2.
        var pad = t.Parts[0].Events;
        // A minor from A4 (69): bar 1 on chord i, bar 2 on VI (F): degrees count up the scale from the chord's root.
        Assert.Equal(new NoteEvent(0, 4, 0.75f, 69, -1, -1), pad[0]);    // "1 - - -": held four steps
        // Degree 3 of A minor lies three semitones above A: 69 + 3 = 72.
        Assert.Equal(72, pad[1].Midi0);                                 // 3 on i: C
        // The dash after the 3 holds it for one more step.
        Assert.Equal(2, pad[1].Steps);
        // Degree 5 is E, seven semitones up at 76, and the apostrophe adds an octave: 88.
        Assert.Equal(76 + 12, pad[2].Midi0);                            // 5' on i: E an octave up
        // Degree 8 is A an octave up at 81, and the comma takes 12 off again, which gives 69.
        Assert.Equal(69 - 12 + 12, pad[3].Midi0);                       // 8, on i: the octave, brought down one
        // The same written "1" now counts from F, eight semitones above A: 69 + 8 = 77.
        Assert.Equal(77, pad[4].Midi0);                                 // bar 2, 1 on VI: the F above the A
        Assert.Equal(1, t.Parts[0].StateMask);   // calm only
        // Each state is one bit: calm 1, alert 2, fight 4. Alert and fight together are 2 + 4 = 6.
        Assert.Equal(6, t.Parts[1].StateMask);   // alert and fight
        Assert.True(t.Has(MusicState.Calm) && t.Has(MusicState.Alert) && t.Has(MusicState.Fight));
    }

    public static TheoryData<string, string> BrokenTracks() => new()
    {
        { Track(calmNotes: "\"1 - - - . . . . q - . . 5 . 2 .\""), "music/test.json:12: field 'parts[0].notes[0]': step 9: 'q' is not a rest" },
        { Track(calmNotes: "\"1 - - - . . . .\""), "music/test.json:12: field 'parts[0].notes[0]': a bar has 16 steps, this one 8" },
        { Track(tempo: "400"), "music/test.json:4: field 'tempo': 400 is outside 40 to 240" },
        { Track(tempo: "\"fast\""), "music/test.json:4: field 'tempo': expected a number, found a string" },
        { Track(key: "\"H\""), "music/test.json:5: field 'key': 'H' is not a note name" },
        { Track(scale: "\"blues\""), "music/test.json:6: field 'scale': 'blues' is not a scale" },
        { Track(scenes: "[11]"), "music/test.json:3: field 'scenes[0]': 11 is outside 0 to 10" },
        { Track(chords: "[\"i\", \"IX\"]"), "music/test.json:8: field 'chords[1]': 'IX' is not a chord of this scale" },
        { Track(ambience: "{ \"thunder\": 1 }"), "music/test.json:9: field 'ambience.thunder': no ambience bed 'thunder'" },
        { Track(instruments: "{ \"pad\": { \"type\": \"theremin\" }, \"kick\": { \"type\": \"kick\" } }"), "music/test.json:10: field 'instruments.pad.type': 'theremin' is not an instrument" },
        { Track(instruments: "{ \"pad\": { \"type\": \"pad\", \"volum\": 1 }, \"kick\": { \"type\": \"kick\" } }"), "music/test.json:10: field 'instruments.pad.volum': unknown field" },
        { Track(instruments: "{ \"pad\": { \"type\": \"pad\" } }"), "music/test.json:13: field 'parts[1].instrument': no instrument 'kick'" },
        { Track(fightIn: "[\"alert\", \"panic\"]"), "music/test.json:13: field 'parts[1].in[1]': 'panic' is not calm, alert or fight" },
        { Track(fightIn: "[\"alert\"]"), "music/test.json:1: field 'parts': no part plays in the fight layer" },
        { Track(extra: ",\n  \"emitters\": [ { \"sound\": \"amb_jukebox\", \"at\": \"Stall\" } ]"), "music/test.json:15: field 'emitters[0].sound': no sound named 'amb_jukebox'" },
        { Track(extra: ",\n  \"tempoo\": 3"), "music/test.json:15: field 'tempoo': unknown field" },
        { "{ \"name\": \"x\", ", "music/test.json:1: bad JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenTracks))]
    public void A_broken_track_is_one_message_naming_the_file_line_and_field(string text, string expected)
    {
        var e = Assert.Throws<ContentException>(() => MusicTrackLoader.Parse(text, "music/test.json"));
        // Only the start is compared, so rows can leave out the end of a message. The type must
        // match exactly, so a raw JSON exception would fail the last row.
        Assert.StartsWith(expected, e.Message);
    }

    [Fact]
    public void Two_tracks_for_one_scene_are_an_error_naming_both_files()
    {
        var lib = new MusicLibrary();
        lib.Add(MusicTrackLoader.Parse(Track(), "music/a.json"));
        // Renamed so that the shared scene 3 is the only clash between the two tracks.
        var other = MusicTrackLoader.Parse(Track().Replace("test_track", "other"), "music/b.json");
        // The track added second is the one refused, and the message names the first one and its
        // file as the holder of the scene.
        var e = Assert.Throws<ContentException>(() => lib.Add(other));
        Assert.Equal("music/b.json: field 'scenes': scene 3 already plays 'test_track' (music/a.json)", e.Message);
    }

    [Fact]
    public void A_broken_file_in_the_folder_is_kept_as_its_message_and_the_others_still_load()
    {
        using var folder = new ContentFolder();
        folder.Write("music/a.json", Track());
        // Moved to its own name and to scene 4, so the tempo is the only fault and scene 4 shows
        // what a failed file leaves behind.
        folder.Write("music/b.json", Track(tempo: "0").Replace("test_track", "broken").Replace("[3]", "[4]"));
        // Loading must not throw: the message of the broken file goes into Errors and its scene
        // gets no track.
        var lib = MusicLibrary.Load(folder.Root);
        Assert.Equal("test_track", lib.ForScene(3)?.Name);
        Assert.Null(lib.ForScene(4));
        Assert.StartsWith("content/music/b.json:4: field 'tempo': 0 is outside 40 to 240", Assert.Single(lib.Errors));
    }

    [Fact]
    public void The_content_check_loads_track_files_and_stops_at_a_broken_one()
    {
        using var folder = new ContentFolder();
        folder.Write("music/a.json", Track());
        // Passes with the good file alone, so the failures below come from b.json.
        Assert.True(ContentChecker.CreateDefault().Check(folder.Loader()).Ok);
        // The final x is a drum hit, valid for the kick but not for a pad. This text also claims
        // scene 3 like a.json, yet the note is what gets reported, as parsing fails before the
        // tracks are compared.
        folder.Write("music/b.json", Track(calmNotes: "\"1 - - - . . . . 3 - . . 5 . 2 x\"").Replace("test_track", "b"));
        var result = ContentChecker.CreateDefault().Check(folder.Loader());
        Assert.StartsWith("content/music/b.json:12: field 'parts[0].notes[0]': step 16: 'x' is not a rest", result.FirstError);
        // Two files claiming one scene: the second is named.
        folder.Write("music/b.json", Track().Replace("test_track", "b"));
        Assert.Equal("content/music/b.json: field 'scenes': scene 3 already plays 'test_track' (content/music/a.json)",
            ContentChecker.CreateDefault().Check(folder.Loader()).FirstError);
    }

    [Fact]
    public void The_shipped_tracks_load_and_give_the_menu_and_every_level_a_loop_of_30_seconds_or_more()
    {
        // Searches upwards from the folder the tests run in, so the tests need no copy of the
        // content beside them.
        var lib = MusicLibrary.Load(Engine.Animation.AnimationContent.FindContentDirectory(AppContext.BaseDirectory)!);
        // Checked first so that a broken file shows its message here, and not merely as a scene
        // without a track.
        Assert.Empty(lib.Errors);
        var names = new HashSet<string>();
        for (int scene = 0; scene < ContentSceneSource.BuildSceneCount; scene++)
        {
            var t = lib.ForScene(scene);
            Assert.NotNull(t);
            // Add returns false for a name already seen, so one track listed for two scenes fails
            // as well.
            Assert.True(names.Add(t.Name), $"scene {scene} shares '{t.Name}'");
            Assert.True(t.LoopSeconds >= 30, $"{t.Name} loops after {t.LoopSeconds:0.0} s");
        }
        // A missing stinger gives null here, which Assert.True also counts as a failure.
        Assert.True(lib.Named(MusicLibrary.CompleteStinger)?.IsStinger);
        Assert.True(lib.Named(MusicLibrary.FailedStinger)?.IsStinger);
    }
}
