using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Playroom.Platform.Json;

/// <summary>
/// The one set of serializer options behind <see cref="JsonMapper"/>: the game's compiled context first, then
/// reflection for any other type, both strict in the same way. Only public fields and get/set properties map,
/// a missing key leaves the default, and a non-nullable reference member refuses JSON null (on reading only).
/// </summary>
internal static class JsonMapping
{
    public static readonly JsonSerializerOptions Options = Create();

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The reflection resolver is made only where reflection-based serialization is on; trimmed builds turn it off.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "As above: natively compiled builds turn reflection-based serialization off.")]
    private static JsonSerializerOptions Create()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            RespectNullableAnnotations = true,
            PropertyNameCaseInsensitive = false,
            MaxDepth = JsonText.MaxDepth,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            // A natively compiled program has no reflection fallback: it maps the compiled context's types only.
            TypeInfoResolver = (JsonSerializer.IsReflectionEnabledByDefault
                    ? JsonTypeInfoResolver.Combine(GameJsonContext.Default, new DefaultJsonTypeInfoResolver())
                    : GameJsonContext.Default)
                .WithAddedModifier(DataMembersOnly),
        };
        options.Converters.Add(new DoubleConverter());
        options.Converters.Add(new SingleConverter());
        options.Converters.Add(new JsonValueConverter());
        options.Converters.Add(new ObjectConverter());
        options.Converters.Add(new NoJsonFormFactory());
        options.MakeReadOnly();
        return options;
    }

    // Get-only properties and read-only fields are not data of the record: their keys count as unknown.
    // Fields are written before properties, each in declaration order. Writing never checks nullability,
    // so a record holding a stray null still saves.
    private static void DataMembersOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            var member = info.Properties[i];
            if (member.Set is null || member.Get is null)
            {
                info.Properties.RemoveAt(i);
                continue;
            }

            member.Order = member.AttributeProvider is FieldInfo ? 0 : 1;
            if (!member.PropertyType.IsValueType)
            {
                member.IsGetNullable = true;
            }
        }
    }

    /// <summary>A mapping fault found by one of our converters; its message is already in our words.</summary>
    internal sealed class Refusal(string reason) : JsonException(reason)
    {
        public string Reason { get; } = reason;
    }

    /// <summary>
    /// Finite numbers of any kind; written with a fraction or exponent always, so a parsed tree sees floating point.
    /// Anything else fails with a bare serializer error, which <see cref="JsonFaults"/> explains.
    /// </summary>
    private sealed class DoubleConverter : JsonConverter<double>
    {
        public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out var value) && double.IsFinite(value) ? value : throw new JsonException();

        public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options) => JsonValue.WriteDouble(writer, value);
    }

    private sealed class SingleConverter : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out var value) && float.IsFinite((float)value) ? (float)value : throw new JsonException();

        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) =>
            JsonValue.WriteDouble(writer, double.Parse(value.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture));
    }

    /// <summary>A JsonValue target takes the value as it is.</summary>
    private sealed class JsonValueConverter : JsonConverter<JsonValue?>
    {
        public override bool HandleNull => true;

        public override JsonValue? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => ReadValue(ref reader);

        /// <summary>The value at the reader as a parsed JsonValue; null for a JSON null.</summary>
        internal static JsonValue? ReadValue(ref Utf8JsonReader reader)
        {
            if (reader.TokenType == JsonTokenType.Null)
            {
                return null;
            }

            using var document = JsonDocument.ParseValue(ref reader);
            return JsonValue.Parse(document.RootElement.GetRawText());
        }

        public override void Write(Utf8JsonWriter writer, JsonValue? value, JsonSerializerOptions options) =>
            JsonValue.Write(writer, value, writer.CurrentDepth);
    }

    /// <summary>An <see cref="object"/> target reads as a JsonValue and writes by the value's run-time type.</summary>
    private sealed class ObjectConverter : JsonConverter<object?>
    {
        public override bool HandleNull => true;

        public override object? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            JsonValueConverter.ReadValue(ref reader);

        public override void Write(Utf8JsonWriter writer, object? value, JsonSerializerOptions options)
        {
            switch (value)
            {
                case null:
                    writer.WriteNullValue();
                    break;
                case JsonValue tree:
                    JsonValue.Write(writer, tree, writer.CurrentDepth);
                    break;
                default:
                    if (value.GetType() == typeof(object))
                    {
                        writer.WriteStartObject();
                        writer.WriteEndObject();
                    }
                    else
                    {
                        JsonSerializer.Serialize(writer, value, options.GetTypeInfo(value.GetType()));
                    }

                    break;
            }
        }
    }

    /// <summary>
    /// Framework types beyond numbers, text, booleans and the plain collections (dates, GUIDs, URIs, sets, ...)
    /// have no JSON form here, in either direction, so a record never silently depends on a serializer's choice.
    /// </summary>
    private sealed class NoJsonFormFactory : JsonConverterFactory
    {
        private static readonly HashSet<Type> Collections =
        [
            typeof(List<>), typeof(IList<>), typeof(IReadOnlyList<>), typeof(ICollection<>), typeof(IReadOnlyCollection<>),
            typeof(IEnumerable<>), typeof(Dictionary<,>), typeof(IDictionary<,>), typeof(IReadOnlyDictionary<,>), typeof(Nullable<>),
        ];

        public override bool CanConvert(Type typeToConvert) => Reason(typeToConvert) is not null;

        public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
        {
            var reason = Reason(typeToConvert);
            if (!RuntimeFeature.IsDynamicCodeSupported)
            {
                // No refusing converter can be made for the type without generating code: refuse at once instead.
                throw new Refusal(Refuser<object>.Message(typeToConvert, reason));
            }

            return (JsonConverter)Activator.CreateInstance(typeof(Refuser<>).MakeGenericType(typeToConvert), reason)!;
        }

        private static string? Reason(Type type)
        {
            if ((type.IsPrimitive && type != typeof(IntPtr) && type != typeof(UIntPtr)) || type.IsEnum || type.IsArray
                || type == typeof(string) || type == typeof(decimal) || type == typeof(object))
            {
                return null;
            }

            if (type.IsGenericType && Collections.Contains(type.GetGenericTypeDefinition()))
            {
                var arguments = type.GetGenericArguments();
                return arguments.Length == 2 && arguments[0] != typeof(string) ? CollectionsOnly : null;
            }

            if (typeof(Delegate).IsAssignableFrom(type))
            {
                return "delegates carry no data";
            }

            if (typeof(System.Collections.IEnumerable).IsAssignableFrom(type))
            {
                return CollectionsOnly;
            }

            if (type.IsInterface || type.IsAbstract)
            {
                return "abstract types cannot be created";
            }

            return type.Namespace is { } space && (space == "System" || space.StartsWith("System.", StringComparison.Ordinal))
                ? "framework types other than numbers, text, booleans and collections have no JSON form here"
                : null;
        }

        private const string CollectionsOnly = "only arrays, List<T>, Dictionary<string, T> and their interfaces are mapped as collections";

        private sealed class Refuser<T>(string reason) : JsonConverter<T>
        {
            public override bool HandleNull => true;

            public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => throw Fail();

            public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => throw Fail();

            private Refusal Fail() => new(Message(typeof(T), reason));

            internal static string Message(Type type, string? reason) => "Type " + TypeNames.Of(type) + " has no JSON mapping: " + reason;
        }
    }
}
