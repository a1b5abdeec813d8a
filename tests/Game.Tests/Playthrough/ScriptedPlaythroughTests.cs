using System.Numerics;
using Stackyard.Game.Progression;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Playthrough;

/// <summary>
/// The first two sites of the real game, played without the bot: fixed paths walked with the joystick. When
/// movement, pick-up, zones or sites stop working, this fails on its own, whatever the bot would make of it.
/// </summary>
public sealed class ScriptedPlaythroughTests : IDisposable
{
    const float WalkSpeed = 6f;

    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("stackyard-scripted-");

    public void Dispose()
    {
        _dir.Delete(recursive: true);
    }

    [Fact]
    public void Scripted_walks_build_the_first_two_sites()
    {
        using var game = new PlaythroughGame(_dir.FullName);
        var sites = game.Sites.OrderBy(s => s.revealAtProgression).ToList();
        Assert.True(sites.Count >= 2, "The game scene has fewer than two construction sites.");
        var first = sites[0];
        var second = sites[1];
        Assert.Equal(0, game.Manager.Progression);

        // The first site: sweep the starting pile until the stack is full, then carry it over.
        var load = game.Load;
        var pile = game.Runtime.FindObjectsOfType<Resource>().Where(r => r.loose && !r.IsPicked).ToList();
        Assert.True(pile.Count >= Needed(first), $"The starting pile holds {pile.Count} items; the first site needs {Needed(first)}.");
        foreach (var item in pile)
        {
            if (load.AvailableSpace == 0) break;
            if (!item.loose) continue;
            WalkTo(game, item.Transform.Position, 0.2f);
        }
        Assert.True(game.StepUntil(() => load.AvailableSpace == 0, 60), $"The stack is not full after the sweep: {GameSnapshot.Counts(load)}.");
        var lane = game.Player.Transform.Position.Z;
        WalkTo(game, new Vector3(first.Transform.Position.X, 0f, lane));
        WalkTo(game, first.Transform.Position);
        Assert.True(game.StepUntil(() => game.IsBuilt(first), 60 * 10), $"The first site was not built: {game.Snapshot()}");
        Assert.Equal(1, game.Manager.Progression);

        // The second site: shuttle between the first building's zone and the site along the lane in front.
        Assert.True(game.StepUntil(() => second.SceneObject.ActiveInHierarchy, 60 * 5), "The second site was not revealed.");
        var kind = second.requiredResources[0].resource!.resourceName;
        var source = game.Zone(kind, gives: true, near: first.Transform.Position).InteractionLocation!.Transform.Position;
        for (int trip = 0; trip < 6 && !game.IsBuilt(second); trip++)
        {
            WalkTo(game, new Vector3(game.Player.Transform.Position.X, 0f, source.Z));
            WalkTo(game, source);
            Assert.True(game.StepUntil(() => load.AvailableSpace == 0 || Needed(second) <= load.GetAmount(second.requiredResources[0].resource), 60 * 10),
                $"The {kind} zone did not fill the stack: {GameSnapshot.Counts(load)}.");
            WalkTo(game, new Vector3(second.Transform.Position.X, 0f, source.Z));
            WalkTo(game, second.Transform.Position);
            Assert.True(game.StepUntil(() => game.IsBuilt(second) || load.GetAmount(second.requiredResources[0].resource) == 0, 60 * 5),
                $"The second site did not take the load: {game.Snapshot()}");
        }
        Assert.True(game.StepUntil(() => game.IsBuilt(second), 60 * 5), $"The second site was not built: {game.Snapshot()}");
        Assert.Equal(2, game.Manager.Progression);
    }

    static int Needed(ContructionSite site) =>
        site.requiredResources.Sum(e => e.amount) - (site.Inventory?.GetAll().Count ?? 0);

    /// <summary>
    /// Pushes the stick towards the point until the player stands within <paramref name="within"/> of it, then
    /// lets go. The game camera looks north (+z) without turning, so the stick's up is north and its right east.
    /// </summary>
    static void WalkTo(PlaythroughGame game, Vector3 point, float within = 0.3f)
    {
        var player = game.Player.Transform;
        float distance = Flat(point - player.Position).Length();
        // Time enough to walk there at full speed twice over, and to sit out a camera visit on the way.
        int frames = (int)((distance / WalkSpeed * 2f + 8f) / PlaythroughGame.FrameTime);
        bool arrived = game.StepUntil(() =>
        {
            var to = Flat(point - player.Position);
            if (to.Length() <= within) return true;
            var direction = Vector3.Normalize(to);
            game.Stick.SetOverride(new Vector2(direction.X, direction.Z));
            return false;
        }, frames);
        game.Stick.ClearOverride();
        game.Step();
        Assert.True(arrived, $"The player did not reach {point} from where it stands, {player.Position}.");
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
