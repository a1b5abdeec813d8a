/*
 * Carries the predicate that must return false before the routine resumes.
 */
namespace Stackyard.Engine.Routines;

public sealed class WaitWhile : Wait
{
    public WaitWhile(Func<bool> condition) { Condition = condition; }
    public Func<bool> Condition { get; }
}
