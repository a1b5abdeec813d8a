using System.Collections;

namespace Stackyard.Engine.Routines;

/// <summary>
/// The bodies a routine is running, its own at the bottom and the routines it yielded above it. Most routines
/// never nest one, so their own body sits in a field and the list is made only for a first nested routine:
/// routines are started by the hundred a minute (a note thrown, a counter counting), each with its stack.
/// </summary>
internal struct RoutineStack
{
    IEnumerator? _own;
    List<IEnumerator>? _nested;

    public int Count { get; private set; }

    /// <summary>The body that runs now: the innermost one.</summary>
    public readonly IEnumerator Top => Count > 1 ? _nested![Count - 2] : _own!;

    public void Push(IEnumerator body)
    {
        if (Count == 0) _own = body;
        else (_nested ??= new List<IEnumerator>(2)).Add(body);
        Count++;
    }

    public void Pop()
    {
        if (Count == 0) return;
        if (Count > 1) _nested!.RemoveAt(_nested.Count - 1);
        else _own = null;
        Count--;
    }

    public void Clear()
    {
        _own = null;
        _nested?.Clear();
        Count = 0;
    }
}
