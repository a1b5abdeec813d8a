/*
 * Compares the sounds manager built from the game's content with the table built in code, which
 * serves as the fallback. The first test requires both tables to match entry by entry; the second
 * takes the content away and checks that the built-in table is used and an error is logged. The
 * manager is made on first use, so each test prepares its conditions before touching it.
 */
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Game.Tests.Support;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Tests.Sound;

public sealed class SoundsManagerTemplateTests : IDisposable
{
    readonly StackWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_manager_comes_from_its_template_with_the_same_table_as_the_built_in_one()
    {
        var manager = SoundsManager.instance;

        // A log entry with this tag would mean the manager had trouble loading, and then the
        // comparison below could be the built-in table against itself.
        Assert.False(_world.Host.Logs.Contains("[SOUND]"));
        Assert.NotNull(manager.tarnAudioSource);
        var fromContent = manager.clips.Select(Describe);
        var builtIn = SoundsManagerTemplate.Table().Select(Describe);
        // Compares in order, so a moved entry fails as well as a changed value.
        Assert.Equal(builtIn, fromContent);
    }

    [Fact]
    public void Without_its_template_the_manager_says_so_and_plays_the_built_in_table()
    {
        var empty = Directory.CreateTempSubdirectory("stackyard-nocontent-");
        try
        {
            // Must happen before the first use of the manager, which loads its template at that
            // moment.
            _world.Runtime.Assets.Root = empty.FullName;

            SoundsManager.Play(SoundType.CLICK);

            Assert.True(_world.Host.Logs.Contains("built-in sound table", LogLevel.Error));
            // The click still sounds once, so a missing template costs an error in the log but not
            // the sound.
            Assert.Equal(1, _world.CountOneShots(SoundType.CLICK));
        }
        finally
        {
            empty.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Puts the compared values into one line of text, so a failed test shows the entry that
    /// differs. It needs a clip in every entry. A new clip field must be added here, or the two
    /// tables could drift apart in it unnoticed.
    /// </summary>
    static string Describe(AudioClipDefinition d) =>
        $"{d.type} {d.clip!.name} {d.clip.wave} {d.clip.startFrequency} {d.clip.endFrequency} {d.clip.length} " +
        $"{d.clip.attack} {d.clip.decay} {d.clip.noise} {d.clip.volume}";
}
