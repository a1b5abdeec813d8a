using System.Numerics;
using System.Reflection;
using Stackyard.Engine.Core;
using Stackyard.Game.Core;

namespace Stackyard.Game.Progression;

/// <summary>
/// The sites' way to the game manager's camera focus queue (a visit, or a zoom onto a finished site).
/// The queue is written alongside the sites; until its <c>CameraCheckout</c>/<c>CameraZoomTo</c> exist on the
/// manager, a request is announced and logged, and nothing moves. Every request is announced on
/// <see cref="Requested"/> so a caller can follow what the sites asked for.
/// </summary>
internal static class SiteCamera
{
    static readonly MethodInfo? CheckoutMethod = Find("CameraCheckout");
    static readonly MethodInfo? ZoomMethod = Find("CameraZoomTo");
    static bool _missingReported;

    /// <summary>A site asked for a camera move: the position, and whether it was a zoom.</summary>
    public static event Action<Vector3, bool>? Requested;

    public static void Checkout(Vector3 position) => Send(CheckoutMethod, position, zoom: false);

    public static void ZoomTo(Vector3 position) => Send(ZoomMethod, position, zoom: true);

    /// <summary>Forgets the listeners (static state between tests).</summary>
    internal static void ResetStatics() => Requested = null;

    static void Send(MethodInfo? method, Vector3 position, bool zoom)
    {
        Requested?.Invoke(position, zoom);
        var manager = GameManager.Instance;
        if (manager == null) return;
        if (method == null)
        {
            if (!_missingReported)
            {
                _missingReported = true;
                Log.Info("[SITE] the game manager has no camera focus queue yet; site camera visits are skipped.");
            }
            return;
        }
        method.Invoke(manager, new object[] { position });
    }

    static MethodInfo? Find(string name) =>
        typeof(GameManager).GetMethod(name, BindingFlags.Instance | BindingFlags.Public, null, new[] { typeof(Vector3) }, null);
}
