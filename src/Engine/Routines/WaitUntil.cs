/*
 * Carries the predicate that must return true before the routine resumes.
 */
namespace Stackyard.Engine.Routines;

public sealed class WaitUntil : Wait
{
    public WaitUntil(Func<bool> condition) { Condition = condition; }
    public Func<bool> Condition { get; }
}
