using System.Linq.Expressions;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace ChildrenGame.Platform.Json;

/// <summary>Assigns a field or property through a reference, so struct records are filled in place.</summary>
internal delegate void RefSetter<TOwner, in TValue>(ref TOwner owner, TValue value);

/// <summary>One public field or settable property of a record, with compiled accessors.</summary>
internal abstract class MemberBinding<TOwner>
{
    protected MemberBinding(string name)
    {
        Name = name;
        lastKey = name;
        Utf8Name = Encoding.UTF8.GetBytes(name);
        EncodedName = JsonEncodedText.Encode(name, JavaScriptEncoder.UnsafeRelaxedJsonEscaping);
    }

    public string Name { get; }

    public byte[] Utf8Name { get; }

    public JsonEncodedText EncodedName { get; }

    // A parsed tree shares one key instance among all its records, so after the first record a match is
    // one reference comparison. Any string stored here equals Name, so racing writers do no harm.
    private string lastKey;

    public bool Matches(string key)
    {
        if (ReferenceEquals(key, lastKey))
        {
            return true;
        }

        if (!string.Equals(key, Name, StringComparison.Ordinal))
        {
            return false;
        }

        lastKey = key;
        return true;
    }

    public abstract void Assign(ref TOwner owner, object? slot);

    public abstract void Read(ref TOwner owner, ref JsonReader reader);

    public abstract void Write(Utf8JsonWriter writer, TOwner owner, int depth);

    public static MemberBinding<TOwner> Create(MemberInfo member)
    {
        var valueType = member is FieldInfo field ? field.FieldType : ((PropertyInfo)member).PropertyType;
        var binding = typeof(MemberBinding<,>).MakeGenericType(typeof(TOwner), valueType);
        return (MemberBinding<TOwner>)Activator.CreateInstance(binding, member)!;
    }
}

internal sealed class MemberBinding<TOwner, TValue> : MemberBinding<TOwner>
{
    private readonly RefSetter<TOwner, TValue> set;
    private readonly Func<TOwner, TValue> get;

    // A reference-type member declared non-nullable refuses JSON null, so "Problem": null is caught at load time.
    private readonly bool refusesNull;
    private JsonTypeMap<TValue>? map;

    public MemberBinding(MemberInfo member)
        : base(member.Name)
    {
        var owner = Expression.Parameter(typeof(TOwner).MakeByRefType(), "owner");
        var value = Expression.Parameter(typeof(TValue), "value");
        set = Expression.Lambda<RefSetter<TOwner, TValue>>(
            Expression.Assign(Expression.MakeMemberAccess(owner, member), value), owner, value).Compile();

        var source = Expression.Parameter(typeof(TOwner), "source");
        get = Expression.Lambda<Func<TOwner, TValue>>(Expression.MakeMemberAccess(source, member), source).Compile();

        if (!typeof(TValue).IsValueType)
        {
            var context = new NullabilityInfoContext();
            var info = member is FieldInfo field ? context.Create(field) : context.Create((PropertyInfo)member);
            refusesNull = info.WriteState == NullabilityState.NotNull;
        }
    }

    private JsonTypeMap<TValue> Map => map ??= JsonTypeMaps.Get<TValue>();

    public override void Assign(ref TOwner owner, object? slot)
    {
        if (slot is null && refusesNull)
        {
            throw NullRefused();
        }

        set(ref owner, Map.FromSlot(slot));
    }

    public override void Read(ref TOwner owner, ref JsonReader reader)
    {
        if (refusesNull && reader.TokenType == JsonTokenType.Null)
        {
            throw NullRefused();
        }

        set(ref owner, Map.Read(ref reader));
    }

    public override void Write(Utf8JsonWriter writer, TOwner owner, int depth)
    {
        writer.WritePropertyName(EncodedName);
        Map.Write(writer, get(owner), depth + 1);
    }

    private static JsonValueException NullRefused() =>
        new("Cannot map JSON null onto a non-nullable " + TypeNames.Of(typeof(TValue)));
}
