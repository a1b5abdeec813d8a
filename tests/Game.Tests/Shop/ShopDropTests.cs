using System.Numerics;
using Stackyard.Engine.Data;
using Stackyard.Engine.Tweens;
using Stackyard.Game.Tests.Support;
using ShopBuilding = Stackyard.Game.Buildings.Shop;

namespace Stackyard.Game.Tests.Shop;

/// <summary>A shop raised on its site drops from the sky like every building: it must land and open.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ShopDropTests : IDisposable
{
    readonly ShopWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_shop_dropped_onto_its_site_lands_and_sells()
    {
        _world.Start();
        var template = _world.Runtime.Assets.Load<Template>("Buildings/Shop")!;
        // What a finished site does: create the building 15 units up and move it down in 0.4 seconds.
        var shop = template.Instantiate<ShopBuilding>(new Vector3(0f, 15f, 10f), Quaternion.Identity)!;
        bool landed = false;
        shop.Transform.TweenMoveY(0f, 0.4f).OnComplete(() => landed = true);

        _world.Game.Host.StepSeconds(1f);

        Assert.True(landed, "The drop tween was cut short.");
        Assert.Equal(0f, shop.Transform.Position.Y, 3);
        Assert.True(shop.IsOpen);
    }
}
