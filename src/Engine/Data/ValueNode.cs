using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Data;

/// <summary>
/// A checked field value that makes the runtime value for one build. Immutable values are shared; lists and
/// nested records are made anew each time, so copies of a template never share them.
/// </summary>
internal abstract class ValueNode
{
    public abstract object? Create(BuildContext context);
}

/// <summary>The objects made so far by one build, by their index in the plan.</summary>
internal sealed class BuildContext
{
    public BuildContext(SceneObject[] objects) { Objects = objects; }
    public SceneObject[] Objects { get; }
}

internal sealed class ConstantNode : ValueNode
{
    public static readonly ConstantNode Null = new(null);
    readonly object? _value;
    public ConstantNode(object? value) { _value = value; }
    public override object? Create(BuildContext context) => _value;
}

internal sealed class ListNode : ValueNode
{
    readonly Type _listType;
    readonly Type _elementType;
    readonly ValueNode[] _items;

    public ListNode(Type listType, Type elementType, ValueNode[] items)
    {
        _listType = listType;
        _elementType = elementType;
        _items = items;
    }

    public override object? Create(BuildContext context)
    {
        if (_listType.IsArray)
        {
            var array = Array.CreateInstance(_elementType, _items.Length);
            for (int i = 0; i < _items.Length; i++) array.SetValue(_items[i].Create(context), i);
            return array;
        }
        var list = (IList)Activator.CreateInstance(_listType, _items.Length)!;
        for (int i = 0; i < _items.Length; i++) list.Add(_items[i].Create(context));
        return list;
    }

    /// <summary>Gives a list or array made by this node its authored items again, in place.</summary>
    public void Refill(object? current, BuildContext context)
    {
        if (current is Array array)
        {
            if (array.Length != _items.Length) return;
            for (int i = 0; i < _items.Length; i++) array.SetValue(_items[i].Create(context), i);
            return;
        }
        if (current is not IList list || current.GetType() != _listType) return;
        list.Clear();
        for (int i = 0; i < _items.Length; i++) list.Add(_items[i].Create(context));
    }
}

internal sealed class RecordNode : ValueNode
{
    readonly Type _type;
    readonly FieldPlan[] _fields;
    readonly bool _hasDefaultConstructor;

    public RecordNode(Type type, FieldPlan[] fields)
    {
        _type = type;
        _fields = fields;
        _hasDefaultConstructor = type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;
    }

    public override object? Create(BuildContext context)
    {
        // Without a parameterless constructor the field initializers cannot run; fields not in the data stay zero.
        var value = _hasDefaultConstructor ? Activator.CreateInstance(_type, nonPublic: true)! : RuntimeHelpers.GetUninitializedObject(_type);
        for (int i = 0; i < _fields.Length; i++) _fields[i].Field.SetValue(value, _fields[i].Value.Create(context));
        return value;
    }
}

internal enum RefKind { Object, Transform, Component }

/// <summary>An object, its transform or one of its components, inside the same file.</summary>
internal sealed class ObjectRefNode : ValueNode
{
    readonly int _object;
    readonly RefKind _kind;
    readonly int _component;

    public ObjectRefNode(int objectIndex, RefKind kind, int componentIndex)
    {
        _object = objectIndex;
        _kind = kind;
        _component = componentIndex;
    }

    public override object? Create(BuildContext context)
    {
        var o = context.Objects[_object];
        return _kind switch
        {
            RefKind.Object => o,
            RefKind.Transform => o.Transform,
            _ => o.Components[_component],
        };
    }
}
