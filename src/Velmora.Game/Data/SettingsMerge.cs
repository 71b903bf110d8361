using System.ComponentModel.DataAnnotations;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velmora.Game.Data;

/// <summary>
/// Lays a settings file over the values already there, key by key: nested objects merge into their current value,
/// and each leaf is taken only when it has the property's type, is not null and lies inside its [Range].
/// Unknown keys are ignored (a newer build's file still loads).
/// </summary>
internal static class SettingsMerge
{
    public static void Into(object target, JsonElement overrides, string prefix, Action<string> warn)
    {
        var byName = target.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.CanWrite && p.GetCustomAttribute<JsonPropertyNameAttribute>() is not null)
            .ToDictionary(p => p.GetCustomAttribute<JsonPropertyNameAttribute>()!.Name, StringComparer.Ordinal);
        foreach (var member in overrides.EnumerateObject())
        {
            if (!byName.TryGetValue(member.Name, out var property)) continue;
            var key = prefix + member.Name;
            var current = property.GetValue(target);
            if (IsSection(property.PropertyType) && current is not null)
            {
                if (member.Value.ValueKind == JsonValueKind.Object) Into(current, member.Value, key + ".", warn);
                else warn($"'{key}' must be an object; its defaults are kept.");
                continue;
            }
            if (Read(property, member.Value, out var value, out var why)) property.SetValue(target, value);
            else warn($"'{key}' {why}; the default {Show(current)} is kept.");
        }
    }

    private static bool IsSection(Type type) => type.IsClass && type != typeof(string);

    private static bool Read(PropertyInfo property, JsonElement element, out object? value, out string why)
    {
        value = null;
        if (element.ValueKind == JsonValueKind.Null)
        {
            why = "is null";
            return false;
        }
        if (!TryValue(property.PropertyType, element, out value))
        {
            why = $"is not a {Describe(property.PropertyType)} ({element.GetRawText()})";
            return false;
        }
        if (value is float f && !float.IsFinite(f) || value is double d && !double.IsFinite(d))
        {
            why = "is not a finite number";
            return false;
        }
        if (property.GetCustomAttribute<RangeAttribute>() is { } range && !range.IsValid(value))
        {
            why = $"= {element.GetRawText()} is outside {range.Minimum}–{range.Maximum}";
            return false;
        }
        why = "";
        return true;
    }

    /// <summary>
    /// The leaf types a settings file holds, read straight off the parsed element: the general serializer would
    /// compile its converters for them on the first start, some 70 ms of the start-up. Any other type still goes
    /// through it.
    /// </summary>
    private static bool TryValue(Type type, JsonElement element, out object? value)
    {
        value = null;
        var kind = element.ValueKind;
        if (type == typeof(bool))
        {
            if (kind is not (JsonValueKind.True or JsonValueKind.False)) return false;
            value = kind == JsonValueKind.True;
            return true;
        }
        if (type == typeof(string))
        {
            if (kind != JsonValueKind.String) return false;
            value = element.GetString();
            return true;
        }
        if (type == typeof(float) || type == typeof(double) || type == typeof(int) || type == typeof(long))
        {
            if (kind != JsonValueKind.Number) return false;
            if (type == typeof(float) && element.TryGetSingle(out var f)) value = f;
            else if (type == typeof(double) && element.TryGetDouble(out var d)) value = d;
            else if (type == typeof(int) && element.TryGetInt32(out var i)) value = i;
            else if (type == typeof(long) && element.TryGetInt64(out var l)) value = l;
            return value is not null;
        }
        try
        {
            value = element.Deserialize(type);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static string Describe(Type t) =>
        t == typeof(bool) ? "true/false" : t == typeof(string) ? "text" : t.IsPrimitive ? "number" : t.Name;

    private static string Show(object? v) => v switch
    {
        null => "(none)",
        string s => $"\"{s}\"",
        bool b => b ? "true" : "false",
        IFormattable n => n.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}
