using System.Reflection;

namespace Glenspire.Testing;

/// <summary>What compiled code names: the methods, fields and types each instruction of a method body refers to.</summary>
public static class MethodCalls
{
    /// <summary>The members that the body of <paramref name="method"/> names (none for a method without a body).</summary>
    public static IEnumerable<MemberInfo> Of(MethodBase method)
    {
        var body = method.GetMethodBody();
        if (body is null)
            yield break;
        var typeArgs = method.DeclaringType is { IsGenericTypeDefinition: true } t ? t.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethodDefinition ? method.GetGenericArguments() : null;
        foreach (var token in NamespaceGraph.Tokens(body.GetILAsByteArray() ?? []))
        {
            MemberInfo? member;
            try
            {
                member = method.Module.ResolveMember(token, typeArgs, methodArgs);
            }
            catch (ArgumentException)
            {
                // A token of another kind (a string, a signature) names no member.
                continue;
            }
            if (member is not null)
                yield return member;
        }
    }

    /// <summary>
    /// Every method body of <paramref name="type"/>: its own methods, constructors and accessors, and those of the types
    /// nested in it, where the compiler puts lambdas and iterators.
    /// </summary>
    public static IEnumerable<MethodBase> BodiesOf(Type type)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            yield return method;
        foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
        {
            foreach (var method in BodiesOf(nested))
                yield return method;
        }
    }
}
