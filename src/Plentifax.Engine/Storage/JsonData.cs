using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Plentifax.Engine;

/// <summary>
/// The game's JSON form of plain records (worker lists and the like): public fields, and public
/// properties if a record has any, written in the order they are declared (base class first), with no
/// white space; enumerations as their integer values, booleans as true/false, lists and arrays as JSON
/// arrays, nested records as objects, null references as null. Names are matched exactly on reading;
/// members missing from the text keep the value the record starts with, and unknown names are skipped.
/// </summary>
/// <remarks>
/// Not-a-number and infinite floats are written as the strings "NaN", "Infinity" and "-Infinity" (and
/// read back), since plain JSON has no form for them and a save must not fail on one stray value.
/// Malformed text makes <see cref="FromJson{T}"/> throw <see cref="JsonException"/>; use
/// <see cref="TryFromJson{T}"/> where a damaged file should count as absent.
/// </remarks>
public static class JsonData
{
    static readonly JsonSerializerOptions options = Create(overwrite: false);
    static readonly JsonSerializerOptions overwriteOptions = Create(overwrite: true);

    // The object FromJsonOverwrite fills. The serializer asks for a new instance of the root type just
    // before reading the root object's members; handing it the target once makes it fill the target in
    // place, while nested objects of the same type still get instances of their own.
    [ThreadStatic] static object? overwriteTarget;

    static JsonSerializerOptions Create(bool overwrite)
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(OrderByDeclaration);
        if (overwrite)
            resolver.Modifiers.Add(FillTarget);
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            // Names of people and products are stored as written, not as \u escapes; the text only ever
            // goes to our own files, never into a web page.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = resolver,
        };
        o.MakeReadOnly();
        return o;
    }

    /// <summary>Compact JSON of <paramref name="value"/>, members in declaration order.</summary>
    public static string ToJson(object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return JsonSerializer.Serialize(value, value.GetType(), options);
    }

    /// <summary>A writer that writes exactly the text <see cref="ToJson"/> makes, into <paramref name="output"/>; keep it and <see cref="Utf8JsonWriter.Reset(IBufferWriter{byte})"/> it for the next text.</summary>
    public static Utf8JsonWriter NewWriter(System.Buffers.IBufferWriter<byte> output) =>
        new(output, new JsonWriterOptions { Encoder = options.Encoder, Indented = options.WriteIndented });

    /// <summary>The compact JSON of <paramref name="value"/> (the same text as <see cref="ToJson"/>) into a writer from <see cref="NewWriter"/>.</summary>
    public static void Write(Utf8JsonWriter writer, object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        JsonSerializer.Serialize(writer, value, value.GetType(), options);
        writer.Flush();
    }

    /// <summary>A new <typeparamref name="T"/> read from <paramref name="json"/>.</summary>
    /// <exception cref="JsonException">The text is not JSON of that shape.</exception>
    public static T FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, options)!;

    /// <summary>Like <see cref="FromJson{T}"/>, but malformed text (or null) gives false instead of an exception.</summary>
    public static bool TryFromJson<T>(string json, out T value)
    {
        try
        {
            var read = JsonSerializer.Deserialize<T>(json, options);
            if (read is null)
            {
                value = default!;
                return false;
            }
            value = read;
            return true;
        }
        catch (JsonException)
        {
            value = default!;
            return false;
        }
    }

    /// <summary>
    /// Reads <paramref name="json"/> into the existing <paramref name="target"/>: members named in the
    /// text are replaced (a nested record or list as a whole), the others keep their current values.
    /// </summary>
    /// <exception cref="JsonException">The text is not JSON of the target's shape.</exception>
    public static void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var type = target.GetType();
        if (overwriteOptions.GetTypeInfo(type).CreateObject == null)
            throw new ArgumentException($"{type.Name} has no parameterless constructor to read into.", nameof(target));
        overwriteTarget = target;
        try
        {
            JsonSerializer.Deserialize(json, type, overwriteOptions);
        }
        finally
        {
            overwriteTarget = null;
        }
    }

    static void FillTarget(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.CreateObject is not { } create)
            return;
        var type = info.Type;
        info.CreateObject = () =>
        {
            var target = overwriteTarget;
            if (target != null && target.GetType() == type)
            {
                overwriteTarget = null;
                return target;
            }
            return create();
        };
    }

    static void OrderByDeclaration(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2)
            return;
        var rank = DeclarationRanks(info.Type);
        foreach (var p in info.Properties)
        {
            if (p.AttributeProvider is MemberInfo m && rank.TryGetValue((m.DeclaringType!, m.Name), out var r))
                p.Order = r;
        }
    }

    /// <summary>
    /// Position of every instance field and property in source order. Metadata lists a type's fields in
    /// declaration order, and an auto-property's hidden backing field sits among them where the property
    /// was declared, so auto-properties take that place; other properties follow the type's fields.
    /// </summary>
    static Dictionary<(Type, string), int> DeclarationRanks(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            chain.Insert(0, t);
        var rank = new Dictionary<(Type, string), int>();
        int next = 0;
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(Declared).OrderBy(f => f.MetadataToken))
            {
                var name = f.Name;
                if (name.StartsWith('<') && name.EndsWith(">k__BackingField", StringComparison.Ordinal))
                    name = name[1..name.IndexOf('>')];
                rank.TryAdd((t, name), next++);
            }
            foreach (var p in t.GetProperties(Declared).OrderBy(p => p.MetadataToken))
                rank.TryAdd((t, p.Name), next++);
        }
        return rank;
    }
}
