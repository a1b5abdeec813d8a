namespace Stackyard.Engine.Routines;

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitFixedStep : Wait { }
