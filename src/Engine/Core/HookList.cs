namespace Stackyard.Engine.Core;

/// <summary>
/// Components that receive one frame hook. Removal during a pass leaves a hole that is closed after the
/// pass; additions during a pass wait for the next one. Steady state allocates nothing.
/// </summary>
internal sealed class HookList
{
    readonly int _slot;
    readonly List<Component?> _items = new();
    bool _holes;
    int _iterating;

    public HookList(int slot) { _slot = slot; }

    public int Count => _items.Count;

    public void Add(Component c)
    {
        if (c.HookSlots[_slot] >= 0) return;
        c.HookSlots[_slot] = _items.Count;
        _items.Add(c);
    }

    public void Remove(Component c)
    {
        int i = c.HookSlots[_slot];
        if (i < 0) return;
        _items[i] = null;
        c.HookSlots[_slot] = -1;
        _holes = true;
        if (_iterating == 0) Compact();
    }

    public int BeginPass() { _iterating++; return _items.Count; }
    public Component? At(int i) => _items[i];

    public void EndPass()
    {
        _iterating--;
        if (_iterating == 0 && _holes) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            c.HookSlots[_slot] = w;
            _items[w++] = c;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = false;
    }
}
