namespace Stackyard.Engine.Routines;

/// <summary>Resumes after drawing, at the end of the current frame.</summary>
public sealed class WaitEndOfFrame : Wait { }
