/*
 * Forwards each call to the asset store of Runtime.Current, looked up again on every call, so no
 * store is held here between calls.
 */
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Data;

/// <summary>Static view of the current runtime's asset store.</summary>
public static class Assets
{
    static AssetStore S => Runtime.Current.Assets;

    public static T? Load<T>(string path) where T : class => S.Load<T>(path);
    public static List<T> LoadAll<T>(string folder) where T : class => S.LoadAll<T>(folder);
    public static SceneObject? Instantiate(string templatePath, Transform? parent = null) => S.Instantiate(templatePath, parent);
}
