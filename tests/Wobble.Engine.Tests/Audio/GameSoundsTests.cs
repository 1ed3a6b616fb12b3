/*
 * Checks the sound files in content/Audio against the table in SoundTable that describes them.
 * Three files are rendered again and compared byte for byte, while the rest of the checks load
 * clips through Resources and look at their samples. Music must be long enough and loop without a
 * jump, and other sounds must be short and end in silence.
 */
using Wobble.Engine;
using Wobble.SoundGen;

namespace Wobble.Engine.Tests.Audio;

public sealed class GameSoundsTests
{
    [Theory]
    [InlineData("Button")]
    [InlineData("Tumble_EatFood")]
    [InlineData("Award_Land")]
    public void The_generator_still_makes_the_committed_file(string name)
    {
        var committed = File.ReadAllBytes(Resources.FilePath("Audio/" + name, ".wav"));

        Assert.Equal(committed, SoundTable.Find(name).Render());
    }

    [Fact]
    public void Every_sound_the_game_plays_loads_from_content()
    {
        // A name is also the file's name, so two entries sharing one would share a file.
        Assert.Equal(SoundTable.All.Count, SoundTable.All.Select(s => s.Name).Distinct().Count());
        foreach (var sound in SoundTable.All)
        {
            var clip = Resources.Load<AudioClip>("Audio/" + sound.Name);

            Assert.True(clip is not null, $"content/Audio/{sound.Name}.wav is missing");
            Assert.Equal((1, 22050), (clip.Channels, clip.SampleRate));
            if (sound.IsMusic)
            {
                Assert.True(clip.Length >= 20, $"{sound.Name} loops after {clip.Length} s");
                AssertSeamless(clip);
            }
            else
            {
                Assert.InRange(clip.Length, 0.03f, 4f);
                Assert.Equal(0, clip.Samples[^1]);
            }
        }
    }

    [Fact]
    public void A_block_landing_is_quieter_than_a_crush()
    {
        static (int Peak, double Rms) Level(string name)
        {
            var s = Resources.Load<AudioClip>("Audio/" + name)!.Samples.ToArray();
            // Widened to int before Math.Abs, which throws on a 16-bit -32768.
            return (s.Max(x => Math.Abs((int)x)), Math.Sqrt(s.Average(x => (double)x * x)));
        }

        var land = Level("Award_Land");
        var crush = Level("boom");
        Assert.True(land.Peak < crush.Peak * 0.6 && land.Rms < crush.Rms * 0.6, $"landing {land}, crush {crush}");
    }

    // Going round from the last sample to the first is no bigger a step than those either side of it.
    private static void AssertSeamless(AudioClip clip)
    {
        // Finds the largest step among the first and last thousand samples, then allows the loop
        // point no more than that. The clip needs at least 1000 samples, which the 20 second check
        // made earlier ensures.
        var s = clip.Samples;
        var near = 0;
        for (var i = 1; i < 1000; i++)
        {
            near = Math.Max(near, Math.Max(Math.Abs(s[i] - s[i - 1]), Math.Abs(s[^i] - s[^(i + 1)])));
        }

        Assert.True(s[0] >= 0 && s[^1] < 0, $"{clip.Name} does not start on a rising zero crossing");
        Assert.True(Math.Abs(s[0] - s[^1]) <= near, $"{clip.Name} jumps at its loop point");
    }
}
