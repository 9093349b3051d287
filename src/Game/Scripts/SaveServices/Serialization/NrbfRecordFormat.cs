/*
 * Turns record objects into MS-NRBF bytes and back, driven by class plans that list the stored
 * fields of a type and their shapes. Write opens a WriteSession, which writes the root first and
 * then works through a queue of the objects it refers to, linking records by integer id. Read
 * recognises a stored null, lets the decoder build a tree of records, and then has a ReadSession
 * copy that tree into new objects, checking names and value types on the way. Both directions
 * share the plan cache, while ids and object tables last for one call only. Stream content that
 * cannot be read surfaces as a SaveDataException carrying the save key.
 */
using System.Collections;
using System.Formats.Nrbf;
using System.Runtime.CompilerServices;

namespace SaveServices.Serialization;

/// <summary>
/// Saves record objects as MS-NRBF streams in the layout a general-purpose binary object serialiser
/// uses, and maps decoded streams back onto record classes. Reading never loads a type named by the
/// file: only the class asked for, and the records and maps its fields declare, are accepted.
/// </summary>
internal sealed class NrbfRecordFormat
{
    /// <summary>
    /// The order matters: KeyValuePairs comes last, so taking the first three names gives the
    /// layout of an empty map.
    /// </summary>
    private static readonly string[] MapMembers = ["Version", "Comparer", "HashSize", "KeyValuePairs"];
    private static readonly string[] PairMembers = ["key", "value"];

    private readonly ClassPlanCache _plans = new();

    public void Write(Stream stream, object? root)
    {
        using var writer = new NrbfWriter(stream);
        // A null root has no type to plan, so it is written as a header with root id 0, a null
        // record and the end mark, the exact form IsNullRoot looks for.
        if (root is null)
        {
            writer.WriteHeader(0);
            writer.WriteObjectNull();
            writer.WriteMessageEnd();
            writer.Flush();
            return;
        }

        new WriteSession(writer, _plans).WriteRoot(root);
        writer.Flush();
    }

    /// <summary>Reads one root record of <paramref name="type"/>; errors name <paramref name="key"/>.</summary>
    public object? Read(Stream stream, Type type, string key)
    {
        // Planned outside the try blocks, so a class that cannot be planned is not reported as a
        // damaged save.
        var plan = _plans.For(type);
        // Measured before anything is consumed, because Elements uses it as the upper limit for
        // map entries. A stream that cannot seek has no known length, so the limit becomes
        // long.MaxValue.
        long size = stream.CanSeek ? stream.Length - stream.Position : long.MaxValue;
        SerializationRecord root;
        try
        {
            if (IsNullRoot(stream))
            {
                return null;
            }

            root = NrbfDecoder.Decode(stream, leaveOpen: true);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw SaveDataException.Damaged(key, ex.Message, ex);
        }

        var session = new ReadSession(key, size);
        try
        {
            if (root is not ClassRecord rootClass)
            {
                throw SaveDataException.WrongType(key, Describe(root), plan.FullName);
            }

            // A SaveDataException from the session passes through the catch below unchanged, so a
            // wrong type keeps its own message; other failures, except running out of memory, are
            // wrapped as damage.
            return session.ReadClass(rootClass, plan);
        }
        catch (Exception ex) when (ex is not SaveDataException and not OutOfMemoryException)
        {
            throw SaveDataException.Damaged(key, ex.Message, ex);
        }
    }

    // A stored null is a header naming no root, a null record and the end; the decoder wants a class or value root.
    private static bool IsNullRoot(Stream stream)
    {
        // The header takes 17 bytes, a type byte and four 4-byte integers, then the null record
        // and the end mark take one byte each: 17 + 1 + 1 = 19. Any other length cannot be a
        // stored null, and a stream that cannot seek could not be rewound for the decoder.
        if (!stream.CanSeek || stream.Length - stream.Position != 19)
        {
            return false;
        }

        long start = stream.Position;
        Span<byte> bytes = stackalloc byte[19];
        stream.ReadExactly(bytes);
        // Rewound whatever the answer, since a 19-byte stream that is not a stored null still goes
        // to the decoder from its first byte.
        stream.Position = start;
        return bytes[0] == (byte)RecordType.SerializedStreamHeader
            && BitConverter.ToInt32(bytes[1..5]) == 0
            && bytes[17] == (byte)RecordType.ObjectNull
            && bytes[18] == (byte)RecordType.MessageEnd;
    }

    /// <summary>
    /// Names what was found for error messages: the stored type name for classes and arrays, the
    /// record kind for the rest.
    /// </summary>
    private static string Describe(SerializationRecord record) =>
        record is ClassRecord or ArrayRecord ? record.TypeName.FullName : record.RecordType.ToString();

    /// <summary>
    /// Writes one object graph. Objects, strings, libraries and pairs all draw from the same id
    /// counter. For a root with a single int-keyed map of records from the same library, the root
    /// is 1, its library 2, the map 3, its comparer 4 and its pair array 5; the first pair is then
    /// 6 and that pair's record 7.
    /// </summary>
    private sealed class WriteSession(NrbfWriter writer, ClassPlanCache plans)
    {
        /// <summary>
        /// Compared by reference, so two distinct objects that count as equal still get their own
        /// records, while one object reached twice is written once.
        /// </summary>
        private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Maps a layout already written to the id of the record that carried it, so later records
        /// can point to that id instead of repeating member names and types. The member count is
        /// part of the key because an empty map and a filled one of the same type have different
        /// layouts.
        /// </summary>
        private readonly Dictionary<(object Layout, int Members), int> _layouts = new();
        private readonly Dictionary<string, int> _libraries = new(StringComparer.Ordinal);
        private readonly Queue<Pending> _pending = new();
        private int _nextId = 1;

        public void WriteRoot(object root)
        {
            var plan = plans.For(root.GetType());
            int id = _nextId++;
            // Registered before the fields are written, so a reference back to the root resolves
            // to this id instead of queuing the root again.
            _ids[root] = id;
            writer.WriteHeader(id);
            WriteClass(root, id, plan);
            // Writing a record can queue more, so the loop ends only when the whole graph is out.
            // The queue also keeps nested objects from deepening the call stack.
            while (_pending.TryDequeue(out var next))
            {
                switch (next.Kind)
                {
                    case PendingKind.Record:
                        WriteClass(next.Value, next.Id, next.Shape.Plan!);
                        break;
                    case PendingKind.Map:
                        WriteMap((IDictionary)next.Value, next.Id, next.Shape);
                        break;
                    case PendingKind.Comparer:
                        WriteComparer(next.Id, next.Shape);
                        break;
                    case PendingKind.Pairs:
                        WritePairs((IDictionary)next.Value, next.Id, next.Shape);
                        break;
                }
            }

            writer.WriteMessageEnd();
        }

        private void WriteClass(object value, int id, ClassPlan plan)
        {
            // Library and MemberType can each write a library record of their own, so both must
            // run before the class record begins; otherwise those bytes would land in the middle
            // of it.
            int libraryId = Library(plan.LibraryName);
            if (_layouts.TryGetValue((plan, plan.Fields.Length), out int metadataId))
            {
                writer.WriteClassWithId(id, metadataId);
            }
            else
            {
                var types = new NrbfMemberType[plan.Shapes.Length];
                for (int i = 0; i < types.Length; i++)
                {
                    types[i] = MemberType(plan.Shapes[i]);
                }

                writer.WriteClassWithMembersAndTypes(id, plan.FullName, plan.MemberNames, types, libraryId);
                _layouts[(plan, plan.Fields.Length)] = id;
            }

            // Values follow the member order of the layout with no names between them, so Fields,
            // Shapes and MemberNames must stay parallel.
            for (int i = 0; i < plan.Fields.Length; i++)
            {
                WriteValue(plan.Shapes[i], plan.Fields[i].GetValue(value));
            }
        }

        // The standard map's own serialised form: version, comparer, bucket count and the entries as pairs.
        private void WriteMap(IDictionary map, int id, ValueShape shape)
        {
            // A map that never held an entry has no buckets yet and stores no pair array.
            int members = map.Count == 0 ? 3 : 4;
            // The first map of a type writes its full layout and later ones with the same member
            // count refer to it. An empty map leaves out KeyValuePairs, which ReadMap takes as no
            // entries.
            if (_layouts.TryGetValue((shape.Type, members), out int metadataId))
            {
                writer.WriteClassWithId(id, metadataId);
            }
            else
            {
                NrbfMemberType[] types =
                [
                    NrbfMemberType.Of(PrimitiveType.Int32),
                    NrbfMemberType.SystemClass(shape.ComparerName),
                    NrbfMemberType.Of(PrimitiveType.Int32),
                    NrbfMemberType.SystemClass(shape.PairName + "[]"),
                ];
                writer.WriteSystemClassWithMembersAndTypes(id, shape.DictionaryName, MapMembers.AsSpan(0, members), types.AsSpan(0, members));
                _layouts[(shape.Type, members)] = id;
            }

            writer.WriteInt32(map.Count); // version: one change per entry added
            // The shape stands in as the queued value because WriteComparer needs only the
            // comparer's name from it; the map's own comparer object is not consulted.
            writer.WriteMemberReference(Enqueue(PendingKind.Comparer, shape, shape, shareable: false));
            writer.WriteInt32(BucketCount(map.Count));
            if (members == 4)
            {
                // Not shareable: the queued value is the map itself, which already owns an id in
                // the table. Looking it up would return the map's id instead of one for the pair
                // array.
                writer.WriteMemberReference(Enqueue(PendingKind.Pairs, map, shape, shareable: false));
            }
        }

        /// <summary>
        /// A comparer has no members, so its record is only a name and an id. Each map gets its own
        /// comparer record, with the layout written once per comparer name.
        /// </summary>
        private void WriteComparer(int id, ValueShape shape)
        {
            if (_layouts.TryGetValue((shape.ComparerName, 0), out int metadataId))
            {
                writer.WriteClassWithId(id, metadataId);
                return;
            }

            writer.WriteSystemClassWithMembersAndTypes(id, shape.ComparerName, [], []);
            _layouts[(shape.ComparerName, 0)] = id;
        }

        private void WritePairs(IDictionary map, int id, ValueShape shape)
        {
            // Both types are resolved before the array starts, since a value class from a library
            // not yet seen makes MemberType write that library's record, which must not fall among
            // the elements.
            var keyType = MemberType(shape.Key!);
            var valueType = MemberType(shape.Value!);
            writer.WriteSingleBinaryArray(id, map.Count, NrbfMemberType.SystemClass(shape.PairName));
            foreach (DictionaryEntry entry in map)
            {
                // Pairs are values: each is written in place as its own record.
                int pairId = _nextId++;
                if (_layouts.TryGetValue((shape.PairName, 2), out int metadataId))
                {
                    writer.WriteClassWithId(pairId, metadataId);
                }
                else
                {
                    writer.WriteSystemClassWithMembersAndTypes(pairId, shape.PairName, PairMembers, [keyType, valueType]);
                    _layouts[(shape.PairName, 2)] = pairId;
                }

                WriteValue(shape.Key!, entry.Key);
                WriteValue(shape.Value!, entry.Value);
            }
        }

        /// <summary>
        /// Primitives and strings are written in place, whereas maps and records become references
        /// to a queued record. The default arm is reached by a null string, map or record. Strings
        /// are not shared: each occurrence takes a new id.
        /// </summary>
        private void WriteValue(ValueShape shape, object? value)
        {
            switch (shape.Kind)
            {
                case ShapeKind.Primitive:
                    WritePrimitive(shape.Primitive, value!);
                    break;
                case ShapeKind.String when value is string text:
                    writer.WriteObjectString(_nextId++, text);
                    break;
                case ShapeKind.Dictionary when value is not null:
                    writer.WriteMemberReference(Enqueue(PendingKind.Map, value, shape));
                    break;
                case ShapeKind.Class when value is not null:
                    writer.WriteMemberReference(Enqueue(PendingKind.Record, value, shape));
                    break;
                default:
                    writer.WriteObjectNull();
                    break;
            }
        }

        /// <summary>
        /// The casts unbox, so the value's runtime type must match the primitive exactly. A new
        /// primitive needs an arm here, or saving throws; BinarySerializerSaveService serialises
        /// into memory first, so that failure comes before its files are touched.
        /// </summary>
        private void WritePrimitive(PrimitiveType primitive, object value)
        {
            switch (primitive)
            {
                case PrimitiveType.Boolean:
                    writer.WriteBoolean((bool)value);
                    break;
                case PrimitiveType.Byte:
                    writer.WriteByte((byte)value);
                    break;
                case PrimitiveType.Int32:
                    writer.WriteInt32((int)value);
                    break;
                case PrimitiveType.Int64:
                    writer.WriteInt64((long)value);
                    break;
                case PrimitiveType.Single:
                    writer.WriteSingle((float)value);
                    break;
                case PrimitiveType.Double:
                    writer.WriteDouble((double)value);
                    break;
                case PrimitiveType.DateTime:
                    writer.WriteDateTime((DateTime)value);
                    break;
                default:
                    throw new NotSupportedException($"Primitive {primitive} cannot be saved.");
            }
        }

        /// <summary>Gives a referenced object its id (once per object) and queues its record behind the current one.</summary>
        private int Enqueue(PendingKind kind, object value, ValueShape shape, bool shareable = true)
        {
            // A shareable object seen before, even one still waiting in the queue, returns its
            // existing id. That keeps shared references shared and stops cycles from queuing
            // forever.
            if (shareable && _ids.TryGetValue(value, out int known))
            {
                return known;
            }

            int id = _nextId++;
            if (shareable)
            {
                _ids[value] = id;
            }

            // The id is handed out before the record exists, so references in the file point
            // forward to records that follow.
            _pending.Enqueue(new Pending(kind, value, id, shape));
            return id;
        }

        /// <summary>
        /// Gives the type entry of a member in a layout. The last arm covers record classes and may
        /// write their library, so call it only between records.
        /// </summary>
        private NrbfMemberType MemberType(ValueShape shape) => shape.Kind switch
        {
            ShapeKind.Primitive => NrbfMemberType.Of(shape.Primitive),
            ShapeKind.String => NrbfMemberType.String,
            ShapeKind.Dictionary => NrbfMemberType.SystemClass(shape.DictionaryName),
            _ => NrbfMemberType.Class(shape.FullName, Library(shape.Plan!.LibraryName)),
        };

        /// <summary>The library's id; its record is written the first time a record needs it.</summary>
        private int Library(string name)
        {
            // The id is fixed on first use, and later calls with the same name write nothing.
            if (!_libraries.TryGetValue(name, out int id))
            {
                id = _nextId++;
                _libraries[name] = id;
                writer.WriteLibrary(id, name);
            }

            return id;
        }

        /// <summary>The smallest prime bucket count the map would have for its entries (0 when empty).</summary>
        private static int BucketCount(int count)
        {
            if (count == 0)
            {
                return 0;
            }

            // Starts at the first odd number not below the count, and at least 3, then steps over
            // odd numbers. With 8 entries it tries 9, which 3 divides, then returns 11; with 2
            // entries it returns 3. Trial division by odd numbers is enough because candidates are
            // never even.
            for (int candidate = Math.Max(3, count | 1); ; candidate += 2)
            {
                bool prime = true;
                for (int divisor = 3; divisor * divisor <= candidate; divisor += 2)
                {
                    if (candidate % divisor == 0)
                    {
                        prime = false;
                        break;
                    }
                }

                if (prime)
                {
                    return candidate;
                }
            }
        }
    }

    private enum PendingKind
    {
        Record,
        Map,
        Comparer,
        Pairs,
    }

    private readonly record struct Pending(PendingKind Kind, object Value, int Id, ValueShape Shape);

    /// <param name="size">The file's length: every entry takes bytes of it, so no map can hold more entries.</param>
    private sealed class ReadSession(string key, long size)
    {
        /// <summary>
        /// Holds the objects already created, by record id, so two references to one record give
        /// the same object again.
        /// </summary>
        private readonly Dictionary<SerializationRecordId, object> _built = new();

        public object ReadClass(ClassRecord record, ClassPlan plan)
        {
            if (_built.TryGetValue(record.Id, out var known))
            {
                // The same record may be reached through fields of different declared types;
                // handing it to a field of another type would make SetValue fail, so it is refused
                // here.
                if (known.GetType() != plan.Type)
                {
                    throw SaveDataException.WrongType(key, record.TypeName.FullName, plan.FullName);
                }

                return known;
            }

            // The stored name is only compared as text. The type that gets created comes from the
            // plan, never from the file.
            if (record.TypeName.FullName != plan.FullName)
            {
                throw SaveDataException.WrongType(key, record.TypeName.FullName, plan.FullName);
            }

            // Restores the stored fields as they are; the record's constructor does not run.
            var value = RuntimeHelpers.GetUninitializedObject(plan.Type);
            // Stored before the fields are read, so a cycle back to this record finds the object,
            // still partly filled, instead of recursing without end.
            _built[record.Id] = value;
            for (int i = 0; i < plan.Fields.Length; i++)
            {
                var field = plan.Fields[i];
                field.SetValue(value, ReadMember(record, field.Name, plan.Shapes[i], plan.FullName));
            }

            return value;
        }

        private object? ReadMember(ClassRecord record, string member, ValueShape shape, string owner)
        {
            // Missing fields are not defaulted. A stored field added to a record class, or
            // renamed, therefore makes files written before the change count as damaged.
            if (!record.HasMember(member))
            {
                throw SaveDataException.Damaged(key, $"{owner} has no stored field {member}.");
            }

            if (shape.Kind is ShapeKind.Primitive or ShapeKind.String)
            {
                var raw = record.GetRawValue(member);
                // A string can arrive wrapped in its own record and is unwrapped here. Any other
                // nested record is kept as it is, so it fails the type check below and the error
                // can describe it.
                if (raw is SerializationRecord nested)
                {
                    raw = nested.RecordType == SerializationRecordType.BinaryObjectString && nested is PrimitiveTypeRecord text
                        ? text.Value
                        : nested;
                }

                if (raw is null && shape.Kind == ShapeKind.String)
                {
                    return null;
                }

                // The type must match exactly, with no conversion: an Int64 stored where the field
                // is an Int32 is refused. Null is accepted for strings only, by the check above.
                if (raw is null || raw.GetType() != shape.Type)
                {
                    throw SaveDataException.Damaged(key, $"{owner}.{member} holds {Name(raw)}, not {shape.FullName}.");
                }

                return raw;
            }

            var stored = record.GetSerializationRecord(member);
            if (stored is null)
            {
                // A null map or record is legal and is restored as null, matching the null record
                // WriteValue writes.
                return null;
            }

            if (stored is not ClassRecord classRecord)
            {
                throw SaveDataException.WrongType(key, Describe(stored), shape.FullName);
            }

            return shape.Kind == ShapeKind.Dictionary ? ReadMap(classRecord, shape) : ReadClass(classRecord, shape.Plan!);
        }

        private object ReadMap(ClassRecord record, ValueShape shape)
        {
            // A map reached a second time is returned as the same object, provided the field
            // declares the same map type.
            if (_built.TryGetValue(record.Id, out var known))
            {
                return known.GetType() == shape.Type
                    ? known
                    : throw SaveDataException.WrongType(key, record.TypeName.FullName, shape.FullName);
            }

            if (!IsGeneric(record.TypeName, "System.Collections.Generic.Dictionary`2", shape))
            {
                throw SaveDataException.WrongType(key, record.TypeName.FullName, shape.FullName);
            }

            var map = (IDictionary)Activator.CreateInstance(shape.Type)!;
            // Registered while still empty, so an entry that leads back to this map gets the same
            // instance.
            _built[record.Id] = map;

            // Version, comparer and bucket count only describe the writer's map; the entries are all that matter.
            if (!record.HasMember("KeyValuePairs") || record.GetSerializationRecord("KeyValuePairs") is not { } pairs)
            {
                return map;
            }

            foreach (var element in Elements(pairs))
            {
                // A null element fails here too, because an entry is always a pair, and its key
                // and value types must match those the field declares.
                if (element is not ClassRecord pair || !IsGeneric(pair.TypeName, "System.Collections.Generic.KeyValuePair`2", shape))
                {
                    throw SaveDataException.WrongType(key, element is null ? "null" : Describe(element), $"an entry of {shape.FullName}");
                }

                var entryKey = ReadMember(pair, "key", shape.Key!, pair.TypeName.FullName)
                    ?? throw SaveDataException.Damaged(key, $"{shape.FullName} holds a null key.");
                // Checked first so that a repeated key is reported by name; Add on its own would
                // throw a general argument error.
                if (map.Contains(entryKey))
                {
                    throw SaveDataException.Damaged(key, $"{shape.FullName} holds the key {entryKey} twice.");
                }

                map.Add(entryKey, ReadMember(pair, "value", shape.Value!, pair.TypeName.FullName));
            }

            return map;
        }

        private IEnumerable<SerializationRecord?> Elements(SerializationRecord pairs)
        {
            // A run of nulls takes five bytes whatever its length; the array it fills would be allocated whole.
            if (pairs is ArrayRecord array)
            {
                // Multiplies the declared lengths without touching the elements and stops once the
                // product passes the limit. An array claiming 1,000,000 entries in a 200-byte file
                // is thus refused before GetArray allocates it.
                long entries = 1;
                foreach (int length in array.Lengths)
                {
                    entries *= length;
                    if (entries > size)
                    {
                        break;
                    }
                }

                if (entries > size)
                {
                    throw SaveDataException.Damaged(key, $"a map declares {entries} entries in a file of {size} bytes.");
                }
            }

            // The decoder can present the pairs as an array of records or of plain objects, and
            // both are accepted. In the object form the check on each element runs lazily, as
            // ReadMap reaches it, which is still inside the try block of Read.
            switch (pairs)
            {
                case SZArrayRecord<SerializationRecord> records:
                    return records.GetArray();
                case SZArrayRecord<object> objects:
                    return objects.GetArray().Select(o => o as SerializationRecord ?? throw SaveDataException.Damaged(key, $"a map entry holds {Name(o)}."));
                default:
                    throw SaveDataException.WrongType(key, Describe(pairs), "an array of map entries");
            }
        }

        private static bool IsGeneric(System.Reflection.Metadata.TypeName name, string definition, ValueShape shape)
        {
            // Both the generic definition and its two arguments must match. For the song map these
            // are Dictionary`2 with System.Int32 and MusicCardStateData; the same test with
            // KeyValuePair`2 checks each entry. Only full names are compared, not assemblies.
            if (!name.IsConstructedGenericType || name.GetGenericTypeDefinition().FullName != definition)
            {
                return false;
            }

            var args = name.GetGenericArguments();
            return args.Length == 2 && args[0].FullName == shape.Key!.FullName && args[1].FullName == shape.Value!.FullName;
        }

        /// <summary>
        /// Describes a value for error messages, and must accept null because a missing value is
        /// one of the cases reported.
        /// </summary>
        private static string Name(object? value) => value switch
        {
            null => "null",
            SerializationRecord record => Describe(record),
            _ => value.GetType().FullName!,
        };
    }
}
