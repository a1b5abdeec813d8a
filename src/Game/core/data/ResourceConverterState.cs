/*
 * Serializable record that pairs a site id with two name lists, empty rather than null by default.
 */
namespace Stackyard.Game.Core.Data;

/// <summary>The resource names in a converter's input and output stacks.</summary>
[Serializable]
public sealed class ResourceConverterState
{
    public string siteID = "";
    public List<string> inputResources = new();
    public List<string> outputResources = new();

    public ResourceConverterState() { }

    public ResourceConverterState(string siteID, List<string> inputResources, List<string> outputResources)
    {
        this.siteID = siteID;
        // Both lists are kept by reference, so the caller's later edits show here.
        this.inputResources = inputResources;
        this.outputResources = outputResources;
    }
}
