/*
 * Turns the bytes of one JSON file into a typed object by reflection. Read strips a byte order
 * mark, has Parse check the syntax, then hands the root element to ReadObject, which matches
 * properties to public fields. ReadValue picks a reader by field type, and the object, list and
 * dictionary readers call back into it, so nesting in the file becomes recursion here. The path
 * grows with each step down, so a failure can name its exact field. Assets are looked up in
 * Resources during the read, so they have to be registered beforehand.
 */
using System.Collections;
using System.ComponentModel.DataAnnotations;
using System.Globalization;
using System.Reflection;
using System.Runtime.Serialization;
using System.Text.Json;
using ReamRunner.Engine.Audio;
using ReamRunner.Engine.Rendering;

namespace ReamRunner.Content.Config;

/// <summary>
/// Reads one JSON file into a typed asset: every public field by its own name, checked so that a
/// designer's mistake ends in one message naming the file and the field. A field may be left out
/// when it is marked [OptionalField] or refers to an asset (template, texture, sprite, material,
/// clip): those are resolved by name from <see cref="Resources"/> when present.
/// </summary>
internal sealed class ContentReader
{
    /// <summary>
    /// Must stay in step with DocumentOptions: the second parse runs outside the try in Parse, so
    /// text that only this reader accepted would end in a raw JsonException instead of a
    /// ContentException.
    /// </summary>
    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Only used in messages; the bytes are already loaded when the reader is created.
    /// </summary>
    private readonly string _file;

    private ContentReader(string file) => _file = file;

    /// <param name="file">The name shown in messages, e.g. "content/core.json".</param>
    public static T Read<T>(string file, byte[] json) where T : class, new()
    {
        // Utf8JsonReader treats a UTF-8 byte order mark as an invalid first character, and some
        // editors write one.
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (json.AsSpan().StartsWith(bom)) json = json[3..];
        var reader = new ContentReader(file);
        // The document is disposed when this method returns, so the result must hold plain values
        // and never a JsonElement.
        using var document = Parse(file, json);
        // Checked here although ReadObject checks too, because the root has an empty path and the
        // message there would name field ''.
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new ContentException(file, null, $"{file}: the file must hold one JSON object");
        return (T)reader.ReadObject(document.RootElement, typeof(T), "");
    }

    private static JsonDocument Parse(string file, byte[] json)
    {
        // A first pass with a path tracker, so a syntax error can name the field it sits in.
        var tracker = new PathTracker();
        var reader = new Utf8JsonReader(json, ReaderOptions);
        // The tracker steps once for each token read, so when the reader throws it still stands at
        // the last good token. For a comma missing after "a": 1 the message says near field 'a',
        // since a name stays in its frame until the next property replaces it.
        try
        {
            while (reader.Read()) tracker.Step(ref reader);
            if (tracker.Depth != 0) throw new JsonException("the file ends before its last object or list is closed");
        }
        catch (JsonException e)
        {
            // JsonException counts lines from 0 and editors count from 1. The exception thrown by
            // hand above carries no line, so that part of the message is then left out.
            string where = e.LineNumber is { } line ? $" at line {line + 1}" : "";
            string reason = TrimReaderDetail(e.Message);
            string field = tracker.CurrentPath;
            string message = field.Length > 0
                ? $"{file}: malformed JSON{where} near field '{field}': {reason}"
                : $"{file}: malformed JSON{where}: {reason}";
            throw new ContentException(file, field.Length > 0 ? field : null, message);
        }
        return JsonDocument.Parse(json, DocumentOptions);
    }

    // The reader appends "LineNumber: n | BytePositionInLine: m." to its messages; the line is reported on its own.
    private static string TrimReaderDetail(string message)
    {
        int at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (at >= 0 ? message[..at] : message).TrimEnd();
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// an expression and the compiler knows the path ends there.
    /// </summary>
    private ContentException Fail(string path, string problem) => new(_file, path, $"{_file}: field '{path}' {problem}");

    /// <summary>
    /// Builds an object from its fields, in three stages: create it with its defaults, set what the
    /// file gives, then refuse any required field the file left out.
    /// </summary>
    private object ReadObject(JsonElement element, Type type, string path)
    {
        if (element.ValueKind != JsonValueKind.Object) throw Fail(path, "must be an object");
        // The constructor and field initialisers run here, so an optional field missing from the
        // file keeps its default. The target stays typed as object so that a struct remains in one
        // box: SetValue writes into that box, while a typed variable would be boxed afresh and
        // lose the change.
        object target = Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"{type.Name} cannot be created for content.");
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance);
        // Serves two ends: it catches a repeated property, which the parsed document hands out
        // twice without complaint, and it tells the last loop which fields were given.
        var seen = new HashSet<string>(StringComparer.Ordinal);

        foreach (var property in element.EnumerateObject())
        {
            string childPath = Child(path, property.Name);
            // The match is exact, including case, so a misspelt name stops the load instead of
            // being ignored and leaving a default in place.
            var field = Array.Find(fields, f => f.Name == property.Name)
                ?? throw Fail(childPath, $"is not a field of {DisplayName(type)}");
            if (!seen.Add(property.Name)) throw Fail(childPath, "appears twice");
            object? value = ReadValue(property.Value, field.FieldType, childPath);
            // Runs before the value is stored. Fields inside a nested object have already been
            // checked by the ReadObject call that built it.
            CheckLimits(field, value, childPath);
            field.SetValue(target, value);
        }

        foreach (var field in fields)
        {
            if (seen.Contains(field.Name) || MayBeOmitted(field)) continue;
            throw Fail(Child(path, field.Name), "is missing");
        }
        return target;
    }

    /// <summary>
    /// A number outside its field's [Range] (each number, for a list of them) or a list outside its
    /// [Length] is the file's mistake. Construction defaults are not checked: only what a file says.
    /// </summary>
    private void CheckLimits(FieldInfo field, object? value, string path)
    {
        if (field.GetCustomAttribute<LengthAttribute>() is { } length && value is ICollection items
            && (items.Count < length.MinimumLength || items.Count > length.MaximumLength))
            throw Fail(path, $"must hold from {length.MinimumLength} to {length.MaximumLength} entries, not {items.Count}");
        if (field.GetCustomAttribute<RangeAttribute>() is not { } range) return;
        // A string is also enumerable, so it is kept out of the element loop.
        if (value is IEnumerable list and not string)
        {
            int i = 0;
            foreach (var item in list) CheckRange(range, item, $"{path}[{i++}]");
        }
        else
        {
            CheckRange(range, value, path);
        }
    }

    /// <summary>
    /// Compares as double, whatever number type the field and the attribute use. With a range of 0
    /// to 1 and an exclusive minimum, a value of 0 gives below = (0 &lt;= 0), which is true, and
    /// the message reads "must be above 0 and at most 1, not 0".
    /// </summary>
    private void CheckRange(RangeAttribute range, object? value, string path)
    {
        double v = Convert.ToDouble(value, CultureInfo.InvariantCulture);
        double min = Convert.ToDouble(range.Minimum, CultureInfo.InvariantCulture);
        double max = Convert.ToDouble(range.Maximum, CultureInfo.InvariantCulture);
        bool below = range.MinimumIsExclusive ? v <= min : v < min;
        bool above = range.MaximumIsExclusive ? v >= max : v > max;
        if (!below && !above) return;
        string within = (range.MinimumIsExclusive, range.MaximumIsExclusive) switch
        {
            (false, false) => $"from {Show(min)} to {Show(max)}",
            (true, false) => $"above {Show(min)} and at most {Show(max)}",
            (false, true) => $"at least {Show(min)} and below {Show(max)}",
            (true, true) => $"above {Show(min)} and below {Show(max)}",
        };
        throw Fail(path, $"must be {within}, not {Show(v)}");
    }

    /// <summary>
    /// Fixed notation with up to nine decimals and a point on any system locale: 3 shows as "3" and
    /// 0.5 as "0.5", never as an exponent.
    /// </summary>
    private static string Show(double v) => v.ToString("0.#########", CultureInfo.InvariantCulture);

    /// <summary>
    /// Chooses the reader by the declared field type, not by what the JSON holds. The order
    /// matters: lists, dictionaries and assets must be caught before the general object branch,
    /// which takes any concrete type with a parameterless constructor. JSON null is accepted only
    /// by ReadAsset; the other branches refuse it.
    /// </summary>
    private object? ReadValue(JsonElement e, Type type, string path)
    {
        // A number too large for the type can parse to infinity, such as 1e39 for a float, hence
        // the finite check.
        if (type == typeof(float))
            return e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float f) && float.IsFinite(f) ? f : throw Fail(path, "must be a number");
        if (type == typeof(double))
            return e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double d) && double.IsFinite(d) ? d : throw Fail(path, "must be a number");
        // TryGetInt32 refuses a fraction or exponent even when the value is whole, so 3.0 fails
        // here, as does a number beyond the int range.
        if (type == typeof(int))
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i) ? i : throw Fail(path, "must be a whole number");
        if (type == typeof(long))
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long l) ? l : throw Fail(path, "must be a whole number");
        if (type == typeof(bool))
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fail(path, "must be true or false"),
            };
        if (type == typeof(string))
            return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Fail(path, "must be a string");
        if (type.IsEnum) return ReadEnum(e, type, path);
        if (type == typeof(Color)) return ReadColor(e, path);
        if (AssetKind(type) is { } kind) return ReadAsset(e, type, kind, path);
        if (type.IsArray) return ReadArray(e, type.GetElementType()!, path);
        if (ListElement(type) is { } itemType) return ReadList(e, type, itemType, path);
        // The pattern matches only when DictionaryTypes returns a pair; null falls through to the
        // object branch.
        if (DictionaryTypes(type) is var (keyType, valueType)) return ReadDictionary(e, type, keyType, valueType, path);
        if (!type.IsAbstract && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null))
            return ReadObject(e, type, path);
        // Not a ContentException, because the fault lies in the declared C# field type and no edit
        // of the file can cure it.
        throw new InvalidOperationException($"Content field '{path}' has a type ({type.Name}) that content files cannot hold.");
    }

    private object ReadEnum(JsonElement e, Type type, string path)
    {
        if (e.ValueKind == JsonValueKind.String && EnumByName(type, e.GetString()!) is { } named) return named;
        // IsDefined wants the number in the enum's underlying type, so numeric values work for
        // enums based on int.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int number) && Enum.IsDefined(type, number))
            return Enum.ToObject(type, number);
        throw Fail(path, $"must be one of {string.Join(", ", Enum.GetNames(type))}");
    }

    private Color ReadColor(JsonElement e, string path)
    {
        const string Expected = "must be a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b] / [r, g, b, a] with parts from 0 to 1";
        if (e.ValueKind == JsonValueKind.String)
        {
            try { return Color.FromHex(e.GetString()!); }
            catch (FormatException) { throw Fail(path, Expected); }
        }
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            // Alpha starts at 1, so [1, 0.5, 0] becomes an opaque (1, 0.5, 0, 1). The length test
            // above keeps the loop within these four slots.
            Span<float> parts = stackalloc float[4] { 0, 0, 0, 1 };
            int n = 0;
            foreach (var item in e.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out float v) || v is < 0f or > 1f)
                    throw Fail(path, Expected);
                parts[n++] = v;
            }
            return new Color(parts[0], parts[1], parts[2], parts[3]);
        }
        throw Fail(path, Expected);
    }

    /// <summary>
    /// Null means "no asset" and an empty name is an error. The lookup asks for any object and
    /// checks the type afterwards, so a name that belongs to another kind of asset gives the same
    /// message as an unknown one.
    /// </summary>
    private object? ReadAsset(JsonElement e, Type type, string kind, string path)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.String || e.GetString() is not { Length: > 0 } name)
            throw Fail(path, $"must name a {kind}");
        object? asset = type == typeof(Prefab) ? Resources.LoadPrefab(name) : Resources.Load<object>(name);
        return asset is not null && type.IsInstanceOfType(asset) ? asset : throw Fail(path, $"names no {kind} '{name}'");
    }

    private Array ReadArray(JsonElement e, Type itemType, string path)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Fail(path, "must be a list");
        var array = Array.CreateInstance(itemType, e.GetArrayLength());
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            array.SetValue(ReadItem(item, itemType, $"{path}[{i}]"), i);
            i++;
        }
        return array;
    }

    private object ReadList(JsonElement e, Type listType, Type itemType, string path)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Fail(path, "must be a list");
        var list = (IList)Activator.CreateInstance(listType)!;
        int i = 0;
        foreach (var item in e.EnumerateArray()) list.Add(ReadItem(item, itemType, $"{path}[{i++}]"));
        return list;
    }

    // A list of assets names each one: a gap in it is a mistake, not "no asset yet".
    private object? ReadItem(JsonElement item, Type itemType, string path)
    {
        if (AssetKind(itemType) is { } kind && item.ValueKind == JsonValueKind.Null) throw Fail(path, $"must name a {kind}");
        return ReadValue(item, itemType, path);
    }

    /// <summary>
    /// Keys must be strings or enum names; the failure message lists enum names, so no other key
    /// type fits. Values go through ReadValue, not ReadItem, so an asset value may be null here.
    /// </summary>
    private object ReadDictionary(JsonElement e, Type type, Type keyType, Type valueType, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(path, "must be an object");
        var map = (IDictionary)Activator.CreateInstance(type)!;
        foreach (var property in e.EnumerateObject())
        {
            string childPath = Child(path, property.Name);
            object key;
            if (keyType == typeof(string)) key = property.Name;
            else if (keyType.IsEnum && EnumByName(keyType, property.Name) is { } named) key = named;
            else throw Fail(childPath, $"is not one of {string.Join(", ", Enum.GetNames(keyType))}");
            // Add would throw an ArgumentException without a path for a repeated key, so the
            // repeat is caught first.
            if (map.Contains(key)) throw Fail(childPath, "appears twice");
            map.Add(key, ReadValue(property.Value, valueType, childPath));
        }
        return map;
    }

    // Names exactly as declared: no numbers in quotes, no case folding, no flag lists.
    private static object? EnumByName(Type type, string name) =>
        Array.IndexOf(Enum.GetNames(type), name) >= 0 ? Enum.Parse(type, name) : null;

    /// <summary>
    /// Decides which absent fields ReadObject lets pass. Arrays and lists of assets count as well
    /// as single assets; a dictionary of assets needs [OptionalField].
    /// </summary>
    private static bool MayBeOmitted(FieldInfo field) =>
        field.IsDefined(typeof(OptionalFieldAttribute), inherit: false)
        || AssetKind(field.FieldType) is not null
        || (field.FieldType.IsArray && AssetKind(field.FieldType.GetElementType()!) is not null)
        || (ListElement(field.FieldType) is { } item && AssetKind(item) is not null);

    /// <summary>
    /// Both a test and the word used in messages. A type added here is at once read by name, may be
    /// null as a field and may be left out of the file. The match is exact, so a subclass is not an
    /// asset.
    /// </summary>
    private static string? AssetKind(Type type) =>
        type == typeof(Prefab) ? "template"
        : type == typeof(Texture2D) ? "texture"
        : type == typeof(Sprite) ? "sprite"
        : type == typeof(Material) ? "material"
        : type == typeof(AudioClip) ? "audio clip"
        : null;

    /// <summary>
    /// Takes List&lt;T&gt; itself only, while DictionaryTypes below also accepts subclasses.
    /// </summary>
    private static Type? ListElement(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;

    /// <summary>
    /// Climbs the base types, so a named class that derives from Dictionary is read as a map and
    /// not as an object with fields.
    /// </summary>
    private static (Type Key, Type Value)? DictionaryTypes(Type type)
    {
        for (var t = type; t is not null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
            {
                var args = t.GetGenericArguments();
                return (args[0], args[1]);
            }
        return null;
    }

    /// <summary>
    /// The root path is empty, so a top field is "pages" and not ".pages"; deeper ones read like
    /// "pages[0].skinPrices".
    /// </summary>
    private static string Child(string path, string name) => path.Length == 0 ? name : $"{path}.{name}";

    /// <summary>
    /// Puts the enclosing types in front, as in "ColorConfig.Scheme", because a nested type's own
    /// name says little to the reader of a message.
    /// </summary>
    private static string DisplayName(Type type) =>
        type.DeclaringType is { } outer ? $"{DisplayName(outer)}.{type.Name}" : type.Name;

    /// <summary>Follows the reader through objects and lists so an error can say where it is.</summary>
    private sealed class PathTracker
    {
        /// <summary>
        /// One frame for each object or list still open, outermost first.
        /// </summary>
        private readonly List<Frame> _frames = new();

        public int Depth => _frames.Count;

        /// <summary>
        /// Joins the open frames. An object at colorSchemes, a list at index 2 and an object at
        /// fogColor give "colorSchemes[2].fogColor". A list with no item yet, or an object with no
        /// name yet, adds nothing.
        /// </summary>
        public string CurrentPath
        {
            get
            {
                var parts = new System.Text.StringBuilder();
                foreach (var frame in _frames)
                {
                    if (frame.IsList)
                    {
                        if (frame.Index >= 0) parts.Append('[').Append(frame.Index).Append(']');
                    }
                    else if (frame.Name is not null)
                    {
                        if (parts.Length > 0) parts.Append('.');
                        parts.Append(frame.Name);
                    }
                }
                return parts.ToString();
            }
        }

        public void Step(ref Utf8JsonReader reader)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                case JsonTokenType.StartArray:
                    // Must come before the new frame is added: the container is itself an item of
                    // the list around it. Counted afterwards, a new list would count itself and
                    // its first item would show as [1].
                    CountListItem();
                    // Index starts at -1 so that the first item raises it to 0.
                    _frames.Add(new Frame { IsList = reader.TokenType == JsonTokenType.StartArray, Index = -1 });
                    break;
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                    _frames.RemoveAt(_frames.Count - 1);
                    break;
                case JsonTokenType.PropertyName:
                    _frames[^1].Name = reader.GetString();
                    break;
                default:
                    CountListItem();
                    break;
            }
        }

        /// <summary>
        /// Does nothing for a value inside an object, where the property name already marks the
        /// place.
        /// </summary>
        private void CountListItem()
        {
            if (_frames.Count > 0 && _frames[^1].IsList) _frames[^1].Index++;
        }

        /// <summary>
        /// A class, not a struct, so that Step and CountListItem can change the frame in place
        /// through the list.
        /// </summary>
        private sealed class Frame
        {
            public bool IsList;
            public int Index;
            public string? Name;
        }
    }
}
