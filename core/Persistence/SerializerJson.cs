using System.Buffers;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Core.Persistence;

/// <summary>
/// Writes states as UTF-8 JSON objects of their persisted members (public fields and members marked
/// <see cref="PersistedAttribute"/>), pretty printed with the configured indentation or minified, and reads
/// them back into a freshly constructed state: members absent from the file keep their constructor values. Maps
/// marked <see cref="CaseInsensitiveKeysAttribute"/> are read with keys compared ignoring case.
/// </summary>
public sealed class SerializerJson : Serializer
{
    private const int InitialBufferCapacity = 4096;
    private static bool registered;

    [ThreadStatic] private static State? populateTarget;

    private readonly JsonSerializerOptions options;
    private readonly JsonWriterOptions writerOptions;
    // one writer kept for the next call (saves run one after another); a call made while it is out makes its own
    private WriteBuffer? spareWriteBuffer;
    private JsonTypeInfo? lastTypeInfo;
    private readonly Stack<ArrayBufferWriter<byte>> readBuffers = new();

    public SerializerJson(SerializerJsonConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        Config = config;
        var pretty = config.PrettyPrint;
        var encoder = config.Simplify ? JavaScriptEncoder.UnsafeRelaxedJsonEscaping : null;
        writerOptions = new JsonWriterOptions
        {
            Indented = pretty,
            IndentCharacter = ' ',
            IndentSize = pretty ? Math.Min((int)config.Indent, 127) : 0,
            SkipValidation = !config.Validation,
            Encoder = encoder,
        };
        options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PreferredObjectCreationHandling = JsonObjectCreationHandling.Populate,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            AllowTrailingCommas = !config.Validation,
            ReadCommentHandling = config.Validation ? JsonCommentHandling.Disallow : JsonCommentHandling.Skip,
            AllowDuplicateProperties = !config.Validation,
            WriteIndented = pretty,
            IndentSize = writerOptions.IndentSize,
            Encoder = encoder,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { SelectPersistedMembers } },
        };
        options.MakeReadOnly();
    }

    public SerializerJsonConfig Config { get; }

    /// <summary>Registers the JSON serializer with the serializer factory (once per process).</summary>
    public static void Register()
    {
        if (registered) return;
        registered = true;
        SerializersFactory.Register<SerializerJsonConfig>(config => new SerializerJson(config));
    }

    /// <summary>The JSON text of the state, produced at once.</summary>
    public byte[] ToUtf8(State source)
    {
        var buffer = RentWriteBuffer();
        try
        {
            Write(source, buffer);
            return buffer.Bytes.WrittenSpan.ToArray();
        }
        finally { ReturnWriteBuffer(buffer); }
    }

    /// <summary>
    /// Writes the state's JSON text to <paramref name="destination"/>; a stream that is also a buffer writer (the local
    /// storage's pooled buffer) receives it straight, at once.
    /// </summary>
    public override ValueTask Serialize(State source, Stream destination, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        if (destination is not IBufferWriter<byte> direct) return SerializeCopying(source, destination, cancellationToken);
        if (cancellationToken.IsCancellationRequested) return ValueTask.FromCanceled(cancellationToken);
        var buffer = RentWriteBuffer();
        try
        {
            buffer.Writer.Reset(direct);
            JsonSerializer.Serialize(buffer.Writer, source, TypeInfoOf(source.GetType()));
            buffer.Writer.Flush();
        }
        finally { ReturnWriteBuffer(buffer); }
        return ValueTask.CompletedTask;
    }

    private async ValueTask SerializeCopying(State source, Stream destination, CancellationToken cancellationToken)
    {
        var buffer = RentWriteBuffer();
        try
        {
            Write(source, buffer);
            await destination.WriteAsync(buffer.Bytes.WrittenMemory, cancellationToken);
        }
        finally { ReturnWriteBuffer(buffer); }
    }

    public override ValueTask Deserialize(Stream source, State destination, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        var buffer = RentBuffer(readBuffers);
        try
        {
            while (true)
            {
                cancellationToken.ThrowIfCancellationRequested();
                var read = source.Read(buffer.GetSpan(InitialBufferCapacity));
                if (read == 0) break;
                buffer.Advance(read);
            }
            Read(buffer.WrittenSpan, destination);
            return ValueTask.CompletedTask;
        }
        finally { ReturnBuffer(readBuffers, buffer); }
    }

    /// <summary>Overwrites the destination's persisted members with those present in <paramref name="utf8"/>.</summary>
    public void Read(ReadOnlySpan<byte> utf8, State destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var previous = populateTarget;
        populateTarget = destination;
        try
        {
            var result = JsonSerializer.Deserialize(utf8, destination.GetType(), options);
            if (!ReferenceEquals(result, destination)) throw new JsonException("The save file does not hold a JSON object.");
        }
        finally { populateTarget = previous; }
    }

    private void Write(State source, WriteBuffer buffer)
    {
        buffer.Writer.Reset(buffer.Bytes);
        JsonSerializer.Serialize(buffer.Writer, source, TypeInfoOf(source.GetType()));
        buffer.Writer.Flush();
    }

    /// <summary>The contract of a state type; the last one asked for is kept at hand (a save cycle asks for the same few).</summary>
    private JsonTypeInfo TypeInfoOf(Type type)
    {
        if (lastTypeInfo is { } last && last.Type == type) return last;
        var info = options.GetTypeInfo(type);
        lastTypeInfo = info;
        return info;
    }

    private WriteBuffer RentWriteBuffer()
    {
        if (Interlocked.Exchange(ref spareWriteBuffer, null) is { } spare) return spare;
        var bytes = new ArrayBufferWriter<byte>(InitialBufferCapacity);
        return new WriteBuffer(bytes, new Utf8JsonWriter(bytes, writerOptions));
    }

    private void ReturnWriteBuffer(WriteBuffer buffer)
    {
        // a huge state must not pin a huge buffer for the rest of the run
        if (buffer.Bytes.Capacity > 1024 * 1024) return;
        buffer.Bytes.ResetWrittenCount();
        // the writer lets go of a destination it was given
        buffer.Writer.Reset(buffer.Bytes);
        Volatile.Write(ref spareWriteBuffer, buffer);
    }

    private sealed record WriteBuffer(ArrayBufferWriter<byte> Bytes, Utf8JsonWriter Writer);

    private static ArrayBufferWriter<byte> RentBuffer(Stack<ArrayBufferWriter<byte>> pool)
    {
        lock (pool) return pool.Count > 0 ? pool.Pop() : new ArrayBufferWriter<byte>(InitialBufferCapacity);
    }

    private static void ReturnBuffer(Stack<ArrayBufferWriter<byte>> pool, ArrayBufferWriter<byte> buffer)
    {
        // a huge state must not pin a huge buffer for the rest of the run
        if (buffer.Capacity > 1024 * 1024) return;
        buffer.ResetWrittenCount();
        lock (pool) pool.Push(buffer);
    }

    /// <summary>Keeps public fields and members marked persisted; the root state is read into the given object.</summary>
    private static void SelectPersistedMembers(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            var member = info.Properties[i].AttributeProvider as MemberInfo;
            if (member is PropertyInfo && member.GetCustomAttribute<PersistedAttribute>() is null) info.Properties.RemoveAt(i);
        }
        for (var type = info.Type; type is not null && type != typeof(object); type = type.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var field in type.GetFields(flags))
            {
                if (field.GetCustomAttribute<PersistedAttribute>() is null || HasProperty(info, field.Name)) continue;
                var property = info.CreateJsonPropertyInfo(field.FieldType, field.Name);
                property.Get = field.GetValue;
                property.Set = field.SetValue;
                property.AttributeProvider = field;
                info.Properties.Add(property);
            }
            foreach (var member in type.GetProperties(flags))
            {
                if (member.GetCustomAttribute<PersistedAttribute>() is null || HasProperty(info, member.Name)) continue;
                if (member.GetMethod is null || member.SetMethod is null || member.GetIndexParameters().Length > 0) continue;
                var property = info.CreateJsonPropertyInfo(member.PropertyType, member.Name);
                property.Get = member.GetValue;
                property.Set = member.SetValue;
                property.AttributeProvider = member;
                info.Properties.Add(property);
            }
        }
        foreach (var property in info.Properties)
        {
            if (property.AttributeProvider is not MemberInfo marked || !marked.IsDefined(typeof(CaseInsensitiveKeysAttribute))) continue;
            property.CustomConverter = CaseInsensitiveKeysAttribute.CreateConverter(property.PropertyType, info.Type, property.Name);
            property.ObjectCreationHandling = JsonObjectCreationHandling.Replace;
        }
        if (typeof(State).IsAssignableFrom(info.Type) && info.CreateObject is { } create)
        {
            var stateType = info.Type;
            info.CreateObject = () =>
            {
                var target = populateTarget;
                if (target is null || target.GetType() != stateType) return create();
                populateTarget = null;
                return target;
            };
        }
    }

    private static bool HasProperty(JsonTypeInfo info, string name)
    {
        foreach (var property in info.Properties)
            if (property.Name == name) return true;
        return false;
    }
}
