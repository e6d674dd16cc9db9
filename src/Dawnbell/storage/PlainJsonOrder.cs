using System.Reflection;
using System.Text.Json.Serialization.Metadata;

namespace Dawnbell.Storage;

/// <summary>
/// A type-info modifier that writes inherited members before the members of the derived type, so a record's
/// JSON follows declaration order from the base class down (System.Text.Json alone writes the derived type's first).
/// </summary>
public static class PlainJsonOrder
{
    public static void BaseMembersFirst(JsonTypeInfo typeInfo)
    {
        ArgumentNullException.ThrowIfNull(typeInfo);
        if (typeInfo.Kind != JsonTypeInfoKind.Object || typeInfo.Properties.Count < 2)
        {
            return;
        }

        var ordered = typeInfo.Properties.OrderBy(p => Depth((p.AttributeProvider as MemberInfo)?.DeclaringType)).ToList();
        typeInfo.Properties.Clear();
        foreach (var property in ordered)
        {
            typeInfo.Properties.Add(property);
        }
    }

    private static int Depth(Type? type)
    {
        var depth = 0;
        for (var t = type?.BaseType; t is not null; t = t.BaseType)
        {
            depth++;
        }

        return depth;
    }
}
