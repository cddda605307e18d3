using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Gritline.Platform.Core;

/// <summary>
/// The state of one copy operation: which original object, transform or component became which copy, and the
/// deep copy of field values. References that point inside the copied hierarchy turn to the copy's own parts;
/// references outside it are kept; lists, arrays and plain records become new instances.
/// </summary>
public sealed class CopyContext
{
    static readonly Dictionary<Type, FieldInfo[]> publicFields = new();
    static readonly Dictionary<Type, FieldInfo[]> allFields = new();
    static readonly Dictionary<Type, bool> plainValueTypes = new();
    static readonly Assembly platformAssembly = typeof(CopyContext).Assembly;

    readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    internal void Map(object original, object copy) => map[original] = copy;

    /// <summary>The copy of <paramref name="original"/> when it lies inside the copied hierarchy, else itself.</summary>
    public T Remap<T>(T original) where T : class =>
        map.TryGetValue(original, out var copy) ? (T)copy : original;

    /// <summary>Copies every public instance field of <paramref name="source"/> onto <paramref name="target"/>.</summary>
    public void CopyPublicFields(object source, object target)
    {
        foreach (var f in PublicFields(source.GetType()))
        {
            var value = f.GetValue(source);
            if (f.IsInitOnly)
            {
                // A readonly list keeps its instance; only its contents follow the original.
                if (f.GetValue(target) is IList targetList && value is IList sourceList && !targetList.IsFixedSize)
                {
                    targetList.Clear();
                    foreach (var item in sourceList) targetList.Add(DeepCopy(item));
                }
                continue;
            }
            f.SetValue(target, DeepCopy(value));
        }
    }

    public object? DeepCopy(object? value)
    {
        if (value == null) return null;
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string || value is decimal) return value;
        if (map.TryGetValue(value, out var mapped)) return mapped;
        if (value is SceneObject || value is Transform || value is Component || value is Delegate) return value;
        if (type.IsArray) return CopyArray((Array)value);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return CopyList((IList)value, type);
        if (type.IsValueType) return IsPlainValue(type) ? value : CopyRecord(value, type);
        if (type.Assembly == platformAssembly || type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true)
            return value;   // engine assets (meshes, clips, materials) and framework objects are shared
        return CopyRecord(value, type);
    }

    Array CopyArray(Array source)
    {
        if (source.Rank != 1) return (Array)source.Clone();
        var element = source.GetType().GetElementType()!;
        if (element.IsValueType && IsPlainValue(element))
        {
            // As for lists: plain values copy as a block, not each through a box of its own.
            var block = (Array)source.Clone();
            map[source] = block;
            return block;
        }
        var copy = Array.CreateInstance(element, source.Length);
        map[source] = copy;
        for (int i = 0; i < source.Length; i++) copy.SetValue(DeepCopy(source.GetValue(i)), i);
        return copy;
    }

    IList CopyList(IList source, Type type)
    {
        var element = type.GetGenericArguments()[0];
        if (element.IsValueType && IsPlainValue(element))
        {
            // Plain records copy as a block (a recorded lap is thousands of them): one by one, each went
            // through a box of its own.
            var block = (IList)Activator.CreateInstance(type, source)!;
            map[source] = block;
            return block;
        }
        var copy = (IList)Activator.CreateInstance(type, source.Count)!;
        map[source] = copy;
        foreach (var item in source) copy.Add(DeepCopy(item));
        return copy;
    }

    object CopyRecord(object source, Type type)
    {
        object copy = RuntimeHelpers.GetUninitializedObject(type);
        if (!type.IsValueType) map[source] = copy;
        foreach (var f in AllFields(type)) f.SetValue(copy, DeepCopy(f.GetValue(source)));
        return copy;
    }

    static FieldInfo[] PublicFields(Type type)
    {
        lock (publicFields)
        {
            if (!publicFields.TryGetValue(type, out var fields))
                publicFields[type] = fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public);
            return fields;
        }
    }

    static FieldInfo[] AllFields(Type type)
    {
        lock (allFields)
        {
            if (allFields.TryGetValue(type, out var fields)) return fields;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            allFields[type] = fields = list.ToArray();
            return fields;
        }
    }

    static bool IsPlainValue(Type type)
    {
        lock (plainValueTypes)
        {
            if (plainValueTypes.TryGetValue(type, out var plain)) return plain;
            plain = true;
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                var ft = f.FieldType;
                if (ft.IsPrimitive || ft.IsEnum) continue;
                if (ft.IsValueType && ft != type && IsPlainValueUnlocked(ft)) continue;
                plain = false;
                break;
            }
            plainValueTypes[type] = plain;
            return plain;
        }
    }

    static bool IsPlainValueUnlocked(Type type)
    {
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var ft = f.FieldType;
            if (ft.IsPrimitive || ft.IsEnum) continue;
            if (ft.IsValueType && ft != type && IsPlainValueUnlocked(ft)) continue;
            return false;
        }
        return true;
    }
}
