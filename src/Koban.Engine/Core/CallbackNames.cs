namespace Koban.Engine;

/// <summary>Readable names of callbacks for error lines, seen through the compiler's names for lambdas and iterators.</summary>
internal static class CallbackNames
{
    /// <summary>"UserAuth.logIn" for a lambda written in UserAuth.logIn; "Type.Method" for a plain method.</summary>
    public static string Of(Delegate callback)
    {
        var method = callback.Method;
        var type = method.DeclaringType;
        // Lambdas live in generated classes ("<>c", "<>c__DisplayClass5_0") nested in the class that wrote them.
        while (type is { DeclaringType: not null } && type.Name.StartsWith('<')) type = type.DeclaringType;
        return $"{type?.Name ?? "?"}.{Clean(method.Name)}";
    }

    /// <summary>"Spawn" for the generated names "&lt;Spawn&gt;b__3_0" or "&lt;Spawn&gt;d__4"; other names as they are.</summary>
    public static string Clean(string name)
    {
        var end = name.IndexOf('>');
        return name.StartsWith('<') && end > 1 ? name[1..end] : name;
    }
}
