/*
 * Reads one type at a time through reflection and raw IL, and pairs each thing found with the
 * place it was found. TypesUsedBy and WordsOf are the entry points; each takes a method's body and
 * hands its bytes to Operands, which steps from instruction to instruction. MembersNamedBy and
 * StringsOf pick the metadata tokens they understand from that stream and resolve them through the
 * method's own module. The opcode tables behind Operands are filled once by the static constructor
 * and only read afterwards. TypesUsedBy returns a finished list, whereas WordsOf runs lazily, so
 * its errors surface while the caller enumerates.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Gritline.Game.Tests;

/// <summary>
/// What a type really uses, read from the compiled assembly: its base and interfaces, the signatures of its
/// fields, properties and methods, their local variables, and every type, field, method and string their code
/// names. Compiler-made helpers (lambdas, iterators, async state) are nested types and belong to their outer
/// type's namespace, so nothing a source file does escapes the scan, however it is spelled.
/// </summary>
public static class AssemblyScan
{
    /// <summary>
    /// DeclaredOnly keeps inherited members out, so a member is reported at the type that declares
    /// it and not again at its subclasses.
    /// </summary>
    const BindingFlags Everything = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                    BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Opcodes by their last byte: ldstr (0x72) sits at OneByte[0x72], while ceq (0xFE 0x01) sits
    /// at TwoByte[0x01].
    /// </summary>
    static readonly OpCode[] OneByte = new OpCode[256], TwoByte = new OpCode[256];

    static AssemblyScan()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)field.GetValue(null)!;
            // OpCode.Value is a signed short, so two-byte opcodes come out negative; the cast
            // turns them back into 0xFExx for the range tests and keeps the index from going
            // negative.
            ushort value = (ushort)op.Value;
            if (value < 0x100) OneByte[value] = op;
            else if ((value & 0xff00) == 0xfe00) TwoByte[value & 0xff] = op;
        }
    }

    /// <summary>Every type a type touches, with where it touches it ("Type.Member").</summary>
    public static IEnumerable<(Type Used, string Where)> TypesUsedBy(Type type)
    {
        var found = new List<(Type, string)>();
        // Duplicates are kept: a type named five times in a method gives five entries.
        void Add(Type? t, string where) { foreach (var u in Flatten(t)) found.Add((u, where)); }

        Add(type.BaseType, type.FullName!);
        // GetInterfaces also returns interfaces inherited from the base, unlike the member queries
        // below.
        foreach (var i in type.GetInterfaces()) Add(i, type.FullName!);
        foreach (var f in type.GetFields(Everything)) Add(f.FieldType, Where(type, f.Name));
        foreach (var p in type.GetProperties(Everything)) Add(p.PropertyType, Where(type, p.Name));
        foreach (var e in type.GetEvents(Everything)) Add(e.EventHandlerType, Where(type, e.Name));
        foreach (var method in Methods(type))
        {
            string where = Where(type, method.Name);
            if (method is MethodInfo m) Add(m.ReturnType, where);
            foreach (var p in method.GetParameters()) Add(p.ParameterType, where);
            var body = method.GetMethodBody();
            // Abstract and extern methods have no IL; their signature has already been added by
            // now.
            if (body == null) continue;
            foreach (var local in body.LocalVariables) Add(local.LocalType, where);
            foreach (var member in MembersNamedBy(method, body))
            {
                switch (member)
                {
                    case Type t: Add(t, where); break;
                    case FieldInfo f: Add(f.DeclaringType, where); Add(f.FieldType, where); break;
                    // Methods and constructors need separate cases because only MethodInfo has a
                    // return type.
                    case MethodInfo mi:
                        Add(mi.DeclaringType, where); Add(mi.ReturnType, where);
                        foreach (var p in mi.GetParameters()) Add(p.ParameterType, where);
                        break;
                    case ConstructorInfo c:
                        Add(c.DeclaringType, where);
                        foreach (var p in c.GetParameters()) Add(p.ParameterType, where);
                        break;
                }
            }
        }
        return found;
    }

    /// <summary>The names a type gives (its own, its members', its parameters') and the strings its code holds.</summary>
    public static IEnumerable<(string Text, string Where)> WordsOf(Type type)
    {
        yield return (type.Name, type.FullName!);
        foreach (var member in type.GetMembers(Everything))
        {
            if (member is Type) continue;   // nested types are scanned on their own
            string where = Where(type, member.Name);
            yield return (member.Name, where);
            // MethodBase also covers constructors and accessors, so a property X gives both its
            // own name and get_X, along with the strings in its getter.
            if (member is MethodBase method)
            {
                foreach (var p in method.GetParameters()) yield return (p.Name ?? "", where);
                var body = method.GetMethodBody();
                if (body == null) continue;
                foreach (var s in StringsOf(method, body)) yield return (s, where);
            }
        }
    }

    static string Where(Type type, string member) => $"{type.FullName}.{member}";

    /// <summary>
    /// GetMethods leaves constructors out, so they are joined here; with Static in the flags this
    /// includes the static constructor, where field initializers may live.
    /// </summary>
    static IEnumerable<MethodBase> Methods(Type type) =>
        type.GetMethods(Everything).Cast<MethodBase>().Concat(type.GetConstructors(Everything));

    /// <summary>
    /// Breaks a type into the types it is built from. Dictionary&lt;string, List&lt;int[]&gt;&gt;
    /// gives itself, string, List&lt;int[]&gt; and int. Null and bare generic parameters give
    /// nothing.
    /// </summary>
    static IEnumerable<Type> Flatten(Type? t)
    {
        if (t == null || t.IsGenericParameter) yield break;
        // Arrays, by-ref types and pointers are replaced by what they hold, so they never appear
        // in the result themselves.
        if (t.HasElementType)
        {
            foreach (var u in Flatten(t.GetElementType())) yield return u;
            yield break;
        }
        yield return t;
        if (!t.IsGenericType) yield break;
        foreach (var a in t.GetGenericArguments())
            foreach (var u in Flatten(a)) yield return u;
    }

    static IEnumerable<MemberInfo> MembersNamedBy(MethodBase method, MethodBody body)
    {
        var module = method.Module;
        // A token inside generic code may refer to T, which the module can resolve only when given
        // the type's and method's generic arguments.
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        foreach (var (op, token) in Operands(body.GetILAsByteArray()!))
        {
            // String and signature tokens do not stand for members, so they must be skipped before
            // ResolveMember sees them.
            if (op.OperandType is not (OperandType.InlineField or OperandType.InlineMethod or
                OperandType.InlineType or OperandType.InlineTok)) continue;
            MemberInfo? member;
            // An unresolvable token stops the scan with the method's name rather than being
            // dropped, since a silent skip would look like a type not used. The yield stays
            // outside because C# forbids it in a try block with a catch.
            try { member = module.ResolveMember(token, typeArgs, methodArgs); }
            catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException)
            { throw new InvalidOperationException($"{method.DeclaringType}.{method.Name}: token {token:x8} unreadable", e); }
            if (member != null) yield return member;
        }
    }

    static IEnumerable<string> StringsOf(MethodBase method, MethodBody body)
    {
        foreach (var (op, token) in Operands(body.GetILAsByteArray()!))
            if (op.OperandType == OperandType.InlineString) yield return method.Module.ResolveString(token);
    }

    /// <summary>Each instruction of a method body with its 4-byte operand (0 when it has none).</summary>
    static IEnumerable<(OpCode Op, int Token)> Operands(byte[] il)
    {
        int at = 0;
        while (at < il.Length)
        {
            // For a two-byte opcode the inner ++at moves onto the second byte, and the at++ below
            // then lands on the operand in both cases. FE 06 plus a 4-byte token starts at 0,
            // reads the token at 2 and continues at 6.
            var op = il[at] == 0xfe ? TwoByte[il[++at]] : OneByte[il[at]];
            at++;
            // Only metadata tokens are read; 4-byte branch offsets and integer constants also come
            // out as 0.
            int token = op.OperandType switch
            {
                OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineType or
                OperandType.InlineTok or OperandType.InlineString or OperandType.InlineSig => BitConverter.ToInt32(il, at),
                _ => 0,
            };
            yield return (op, token);
            // The step must match the operand's exact size, or the next round would take operand
            // bytes for an opcode.
            at += OperandSize(op.OperandType, il, at);
        }
    }

    /// <summary>
    /// A switch holds a 4-byte count and then 4 bytes per target, so three targets take 16 bytes.
    /// The default of 4 covers tokens, long branches, 32-bit integers and short floats.
    /// </summary>
    static int OperandSize(OperandType type, byte[] il, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
        _ => 4,
    };
}
