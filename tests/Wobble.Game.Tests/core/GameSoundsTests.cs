/*
 * Gathers the sound names by reflection, so a name added as a public static field of either class
 * joins the check by itself, and tries to load each one as a clip.
 */
using System.Reflection;
using Wobble.Engine;
using Wobble.Game.Core;

namespace Wobble.Game.Tests.core;

[Collection(ProcessWide.Name)]
public sealed class GameSoundsTests
{
    [Fact]
    public void Every_sound_name_the_game_plays_has_a_clip_in_content()
    {
        Resources.ClearCache();
        var names = typeof(SoundData).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Concat(typeof(AudioType).GetFields(BindingFlags.Public | BindingFlags.Static))
            .Select(f => (string)f.GetValue(null)!)
            .Append(new ButtonClickSound().SoundName)
            .ToList();

        // Assert.All passes on an empty list, so the count guards the reflection query; update it
        // when names change.
        Assert.Equal(28, names.Count);
        Assert.All(names, name => Assert.True(Resources.Load<AudioClip>("Audio/" + name) is not null, "no clip for " + name));
    }
}
