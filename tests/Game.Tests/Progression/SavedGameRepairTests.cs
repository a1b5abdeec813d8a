using Stackyard.Engine.Core;
using Stackyard.Game.Core.Data;

namespace Stackyard.Game.Tests.Progression;

/// <summary>
/// The records read at load are made to agree: A and B show from progression 0 (B does not advance it), C from
/// progression 1. A healthy save is left exactly as it is.
/// </summary>
public sealed class SavedGameRepairTests : IDisposable
{
    readonly SiteWorld _world = new();

    public void Dispose() => _world.Dispose();

    // A whole record holds a state for every site that has set up; an empty one holds none.
    static IEnumerable<string> States(string finished)
    {
        if (finished.Length == 0) yield break;
        var built = finished.Split(',');
        foreach (var id in new[] { "A", "B", "C" })
            yield return $$"""{"siteID":"{{id}}","isConstructed":{{(built.Contains(id) ? "true" : "false")}},"resources":[]}""";
    }

    [Theory]
    // saved sites (null: unreadable), saved progression, progression after load, sites finished after load
    [InlineData("A", 1, 1, "A")]                 // healthy: B is simply not built yet
    [InlineData("A,C", 2, 2, "A,C")]
    [InlineData("", 1, 1, "A,B")]                // an empty record beside a progression that moved on was lost
    [InlineData("", 0, 0, "")]                   // a fresh game
    [InlineData("A,C", 0, 2, "A,C")]             // progression behind the finished sites
    [InlineData("C", 0, 2, "A,C")]               // C can only have been built at progression 1 or more: A was built
    [InlineData("B", 0, 0, "B")]                 // B does not advance progression
    [InlineData(null, 1, 1, "A,B")]              // the site record was lost: what lies below progression was built
    [InlineData(null, 2, 2, "A,B,C")]
    [InlineData(null, 0, 0, "")]
    public void Progression_and_finished_sites_are_made_to_agree(string? saved, int progression, int after, string finished)
    {
        var record = saved == null
            ? "{\"states\":[{\"siteID\":\"A\",\"isCons"
            : "{\"states\":[" + string.Join(",", States(saved)) + "]}";
        _world.Game.Stored(ConstructionSiteData.Key, record).Stored("progressionData", $$"""{"progression":{{progression}}}""");
        _world.WithSite("A", null, (_world.Black, 2))
            .WithSite("B", s => s.incrementProgression = false, (_world.Black, 2))
            .WithSite("C", s => s.revealAtProgression = 1, (_world.Black, 2))
            .Start();

        Assert.Equal(after, _world.Manager.Progression);
        Assert.Equal(finished, string.Join(",", _world.Sites.Where(s => s.Constructed).Select(s => s.siteID)));
        bool repaired = after != progression || (saved is null or "" && finished.Length > 0);
        Assert.Equal(repaired, _world.Game.Logs.Contains("[SAVE]", LogLevel.Warning));
        // What was repaired is saved, so the next start finds it so.
        Assert.Contains($"\"progression\":{after}", _world.Game.StoredText("progressionData"));
    }
}
