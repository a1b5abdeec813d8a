namespace Tarn.Local;

/// <summary>What the cloud's dependency check found.</summary>
public enum CloudDependencyStatus
{
    Available = 0,
    /// <summary>The runtime has no data folder to keep the cloud's records in.</summary>
    NoDataFolder = 1,
    /// <summary>The service folder cannot be created or written.</summary>
    FolderNotWritable = 2,
}
