using System.Reflection;

namespace Stackyard.Engine.Data;

/// <summary>Checks every content file under a folder, for the tests that keep shipped content loadable.</summary>
public static class ContentValidator
{
    /// <summary>Checks the content beside the program; see <see cref="ValidateAll(string, Assembly[])"/>.</summary>
    public static List<string> ValidateAll(params Assembly[] assemblies) => ValidateAll(AssetStore.DefaultRoot, assemblies);

    /// <summary>
    /// One line per refused file under <paramref name="root"/> ("file: JSON path: problem"); empty when
    /// everything loads. Pass the assemblies that define the content's types, so they are loaded before
    /// names are looked up.
    /// </summary>
    public static List<string> ValidateAll(string root, params Assembly[] assemblies)
    {
        _ = assemblies; // naming them is enough to have them loaded
        var errors = new List<string>();
        if (!Directory.Exists(root))
        {
            errors.Add($"{root}: no such content folder");
            return errors;
        }
        var store = new AssetStore(null, root);
        foreach (var key in store.ListKeys(store.Root))
        {
            var error = store.Check(key);
            if (error != null) errors.Add(error);
        }
        return errors;
    }
}
