/*
 * Turns JSON into records, lists, arrays, enums and simple values through delegates built once per
 * type. For takes BuildGate and asks ForLocked, which answers from Built or runs Build; Build
 * works inward through Call or RecordReader.BuildMembers, and these come back to ForLocked for
 * element and field types. The finished delegates take no lock. They share one reader by
 * reference, each starting on the first token of its value and ending on the last. A type failure
 * starts as a message from Mismatch and gains its path on the way out through ReadSequence and
 * RecordReader.Read.
 */
using System.Buffers;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace Dating.Platform;

public static partial class JsonRecord
{
    /// <summary>
    /// Readers of values straight off a Utf8JsonReader, one per type, made once by reflection and cached. A record
    /// reader matches member names against its fields' UTF-8 names, trying the field after the last match first.
    /// </summary>
    internal static class Readers
    {
        /// <summary>
        /// Held for a whole build, so that another thread cannot get a record reader whose members
        /// are still empty. ForLocked, Build, Call and BuildMembers rely on the caller holding it.
        /// </summary>
        private static readonly Lock BuildGate = new();
        /// <summary>
        /// A null value is an answer too: the type was examined, cannot be read, and is not
        /// examined again.
        /// </summary>
        private static readonly Dictionary<Type, Delegate?> Built = [];

        /// <summary>
        /// The reader is a struct and must go by reference; a copy would advance while the caller's
        /// stayed where it was.
        /// </summary>
        internal delegate T ReadValue<T>(ref Utf8JsonReader reader);

        /// <summary>The reader of a record type, or null when T is not one.</summary>
        internal static RecordReader<T>? RecordFor<T>() where T : class
        {
            // A record's delegate is bound to its RecordReader, so Target leads back to that
            // object; for other kinds the cast gives null.
            var read = For<T>();
            return read?.Target as RecordReader<T>;
        }

        /// <summary>The reader of values of type T, or null when T cannot be read.</summary>
        internal static ReadValue<T>? For<T>()
        {
            lock (BuildGate)
            {
                return (ReadValue<T>?)ForLocked(typeof(T));
            }
        }

        private static Delegate? ForLocked(Type type)
        {
            if (Built.TryGetValue(type, out var known))
            {
                return known;
            }
            // Build needs its type as a type argument, so a Type known only at run time goes in
            // through InvokeGeneric.
            return (Delegate?)InvokeGeneric(typeof(Readers), nameof(Build), [type]);
        }

        /// <summary>
        /// Tries the kinds in turn until one yields a reader. An int?, for example, is neither
        /// primitive nor enum here, so NullableOf wraps the reader of int.
        /// </summary>
        private static Delegate? Build<T>()
        {
            var t = typeof(T);
            Delegate? read = Primitive(t);
            if (read == null && t.IsEnum)
            {
                read = new ReadValue<T>(ReadEnum<T>);
            }
            if (read == null && Nullable.GetUnderlyingType(t) is { } inner)
            {
                read = Call(nameof(NullableOf), inner);
            }
            if (read == null && t.IsArray && t.GetArrayRank() == 1)
            {
                read = Call(nameof(ArrayOf), t.GetElementType()!);
            }
            if (read == null && t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                read = Call(nameof(ListOf), t.GetGenericArguments()[0]);
            }
            if (read == null && IsRecordType(t))
            {
                // Registered before its fields are built, so a record that contains itself finds its own reader.
                var record = (IRecordReader)Activator.CreateInstance(typeof(RecordReader<>).MakeGenericType(t), nonPublic: true)!;
                Built[t] = record.Delegate;
                record.BuildMembers();
                return record.Delegate;
            }
            // Set by index because the entry may already exist: building List<Node>, where Node
            // holds a List<Node>, builds the same list type again on the inside, and Add would
            // throw on the second store.
            Built[t] = read;
            return read;
        }

        /// <summary>
        /// Gets the element's reader first and hands it to the factory, so List&lt;int[]&gt; is
        /// built from int outwards. An unreadable element type makes the container unreadable too,
        /// passed on as null.
        /// </summary>
        private static Delegate? Call(string factory, Type element)
        {
            var inner = ForLocked(element);
            if (inner == null)
            {
                return null;
            }
            return (Delegate)InvokeGeneric(typeof(Readers), factory, [element], inner)!;
        }

        /// <summary>
        /// The number types share one pattern. Number refuses other tokens first, because the
        /// TryGet methods would throw InvalidOperationException on them. TryGet then returns false
        /// for a value that does not fit, such as 300 for a byte or 1.5 for an int, and that ends
        /// in Mismatch.
        /// </summary>
        private static Delegate? Primitive(Type t)
        {
            if (t == typeof(string))
            {
                return new ReadValue<string?>(ReadString);
            }
            if (t == typeof(int))
            {
                return new ReadValue<int>(static (ref r) => Number(ref r, typeof(int)) && r.TryGetInt32(out var v) ? v : throw Mismatch(ref r, typeof(int)));
            }
            if (t == typeof(long))
            {
                return new ReadValue<long>(static (ref r) => Number(ref r, typeof(long)) && r.TryGetInt64(out var v) ? v : throw Mismatch(ref r, typeof(long)));
            }
            if (t == typeof(short))
            {
                return new ReadValue<short>(static (ref r) => Number(ref r, typeof(short)) && r.TryGetInt16(out var v) ? v : throw Mismatch(ref r, typeof(short)));
            }
            if (t == typeof(byte))
            {
                return new ReadValue<byte>(static (ref r) => Number(ref r, typeof(byte)) && r.TryGetByte(out var v) ? v : throw Mismatch(ref r, typeof(byte)));
            }
            if (t == typeof(uint))
            {
                return new ReadValue<uint>(static (ref r) => Number(ref r, typeof(uint)) && r.TryGetUInt32(out var v) ? v : throw Mismatch(ref r, typeof(uint)));
            }
            if (t == typeof(ulong))
            {
                return new ReadValue<ulong>(static (ref r) => Number(ref r, typeof(ulong)) && r.TryGetUInt64(out var v) ? v : throw Mismatch(ref r, typeof(ulong)));
            }
            if (t == typeof(float))
            {
                // The finite check catches numbers too large for the type: 1e39 parses as infinity
                // for a float.
                return new ReadValue<float>(static (ref r) => Number(ref r, typeof(float)) && r.TryGetSingle(out var v) && float.IsFinite(v) ? v : throw Mismatch(ref r, typeof(float)));
            }
            if (t == typeof(double))
            {
                return new ReadValue<double>(static (ref r) => Number(ref r, typeof(double)) && r.TryGetDouble(out var v) && double.IsFinite(v) ? v : throw Mismatch(ref r, typeof(double)));
            }
            if (t == typeof(decimal))
            {
                return new ReadValue<decimal>(static (ref r) => Number(ref r, typeof(decimal)) && r.TryGetDecimal(out var v) ? v : throw Mismatch(ref r, typeof(decimal)));
            }
            if (t == typeof(bool))
            {
                return new ReadValue<bool>(static (ref r) => r.TokenType switch
                {
                    JsonTokenType.True => true,
                    JsonTokenType.False => false,
                    _ => throw Mismatch(ref r, typeof(bool)),
                });
            }
            return null;
        }

        /// <summary>
        /// Returns true or throws, never false; the result only lets the call stand before
        /// &amp;&amp; in the lambdas.
        /// </summary>
        private static bool Number(ref Utf8JsonReader r, Type type)
        {
            if (r.TokenType != JsonTokenType.Number)
            {
                throw Mismatch(ref r, type);
            }
            return true;
        }

        private static string? ReadString(ref Utf8JsonReader r) => r.TokenType switch
        {
            JsonTokenType.String => r.GetString(),
            JsonTokenType.Null => null,
            _ => throw Mismatch(ref r, typeof(string)),
        };

        private static T ReadEnum<T>(ref Utf8JsonReader r)
        {
            // Enum.ToObject does not check that a member has this number, so undefined values
            // pass. A number that does not fit a long falls through to Mismatch.
            if (r.TokenType == JsonTokenType.Number && r.TryGetInt64(out var n))
            {
                return (T)Enum.ToObject(typeof(T), n);
            }
            // A member's name is taken too; digits in a string are not, so "3" does not pass for a number.
            if (r.TokenType == JsonTokenType.String && r.GetString() is { Length: > 0 } name && !char.IsAsciiDigit(name[0]) && name[0] != '-'
                && Enum.TryParse(typeof(T), name, ignoreCase: false, out var named))
            {
                return (T)named!;
            }
            throw Mismatch(ref r, typeof(T));
        }

        /// <summary>
        /// The null test comes first because the readers of value types refuse a null token.
        /// </summary>
        private static ReadValue<T?> NullableOf<T>(ReadValue<T> inner) where T : struct =>
            (ref r) => r.TokenType == JsonTokenType.Null ? null : inner(ref r);

        /// <summary>
        /// The buffer goes back to the pool and can be longer than n, so the result must be a copy
        /// of the first n items.
        /// </summary>
        private static ReadValue<T[]?> ArrayOf<T>(ReadValue<T> element) => (ref r) =>
            r.TokenType == JsonTokenType.Null ? null : ReadSequence(ref r, element, typeof(T[]), static (items, n) => items.AsSpan(0, n).ToArray());

        private static ReadValue<List<T>?> ListOf<T>(ReadValue<T> element) => (ref r) =>
            r.TokenType == JsonTokenType.Null ? null : ReadSequence(ref r, element, typeof(List<T>), static (items, n) =>
            {
                var list = new List<T>(n);
                list.AddRange(items.AsSpan(0, n));
                return list;
            });

        /// <summary>
        /// Reads the elements into a pooled buffer and makes the result once at its final size: a 100,000-element
        /// list then costs one allocation, not a chain of doubling copies the collector has to move.
        /// </summary>
        private static TResult ReadSequence<T, TResult>(ref Utf8JsonReader r, ReadValue<T> element, Type type, Func<T[], int, TResult> make)
        {
            if (r.TokenType != JsonTokenType.StartArray)
            {
                throw Mismatch(ref r, type);
            }
            // Rent may give more than 16 slots, so growth is decided by buffer.Length.
            var buffer = ArrayPool<T>.Shared.Rent(16);
            var count = 0;
            try
            {
                while (r.Read() && r.TokenType != JsonTokenType.EndArray)
                {
                    // With 16 slots, the seventeenth element rents at least 32. The old buffer
                    // goes back only after its items are copied, and buffer then names the new
                    // one, so the finally block does not return the old one again.
                    if (count == buffer.Length)
                    {
                        var larger = ArrayPool<T>.Shared.Rent(buffer.Length * 2);
                        buffer.AsSpan(0, count).CopyTo(larger);
                        Return(buffer, count);
                        buffer = larger;
                    }
                    // The count rises only after the element is stored, so on failure it is both
                    // the index of the bad element and the number of slots to clear.
                    buffer[count] = element(ref r);
                    count++;
                }
                return make(buffer, count);
            }
            catch (JsonRecordException e) when (e.InnerException == null)
            {
                // Puts the index in front of the inner path. A string as third element of an int
                // list in field Scores gives "[2]: a JSON string ..." here and ".Scores[2]: a JSON
                // string ..." in the enclosing record. An exception that carries an inner one
                // passes unchanged.
                throw new JsonRecordException($"[{count}]{Separator(e.Message)}{e.Message}");
            }
            finally
            {
                Return(buffer, count);
            }
        }

        private static void Return<T>(T[] buffer, int used)
        {
            if (RuntimeHelpers.IsReferenceOrContainsReferences<T>())
            {
                // The pool must not keep the records alive.
                buffer.AsSpan(0, used).Clear();
            }
            ArrayPool<T>.Shared.Return(buffer);
        }

        /// <summary>
        /// A colon goes only between the path and the message; a text that already starts with a
        /// path part is joined directly.
        /// </summary>
        private static string Separator(string inner) => inner.StartsWith('[') || inner.StartsWith('.') ? "" : ": ";

        /// <summary>
        /// The position counts bytes of the UTF-8 input, not characters.
        /// </summary>
        internal static JsonRecordException Mismatch(ref Utf8JsonReader r, Type type) =>
            new($"a JSON {Describe(r.TokenType)} at byte {r.TokenStartIndex} cannot be read as {Name(type)}");

        internal static string Describe(JsonTokenType token) => token switch
        {
            JsonTokenType.StartObject => "object",
            JsonTokenType.StartArray => "array",
            JsonTokenType.String => "string",
            JsonTokenType.Number => "number",
            JsonTokenType.True or JsonTokenType.False => "bool",
            JsonTokenType.Null => "null",
            _ => token.ToString(),
        };

        /// <summary>
        /// The runtime name of a generic type ends in a backquote and a count; that is cut off and
        /// the arguments are added, so a list of int reads List&lt;Int32&gt;.
        /// </summary>
        private static string Name(Type t) => t.IsGenericType
            ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(Name))}>"
            : t.Name;

        /// <summary>
        /// A view without the type argument. Build's T has no class constraint, so it cannot name
        /// RecordReader&lt;T&gt; and has to create it by reflection.
        /// </summary>
        private interface IRecordReader
        {
            Delegate Delegate { get; }

            void BuildMembers();
        }

        /// <summary>Reads one record type.</summary>
        internal sealed class RecordReader<T> : IRecordReader where T : class
        {
            /// <summary>
            /// Compiled once, so creating a record needs no reflection. T must have a parameterless
            /// constructor; its initializers run, so fields missing from the JSON keep their
            /// initial values.
            /// </summary>
            private readonly Func<T> create = Expression.Lambda<Func<T>>(Expression.New(typeof(T))).Compile();
            /// <summary>
            /// Empty until BuildMembers has run. Read fetches the array on each call, so a delegate
            /// handed out earlier still sees the finished one.
            /// </summary>
            private Member[] members = [];

            private RecordReader() => Delegate = new ReadValue<T?>(Read);

            public Delegate Delegate { get; }

            public void BuildMembers()
            {
                var list = new List<Member>();
                foreach (var f in RecordFields(typeof(T)))
                {
                    // A readonly field cannot be the target of the compiled assignment, so it gets
                    // no member, and its JSON value is skipped like that of an unknown name.
                    if (f.IsInitOnly)
                    {
                        continue;
                    }
                    var read = ForLocked(f.FieldType);
                    if (read == null)
                    {
                        continue;
                    }
                    if (f.FieldType == typeof(string))
                    {
                        list.Add(new StringMember(f));
                        continue;
                    }
                    // Member<> is nested in RecordReader<T>, so its open generic type takes two
                    // arguments, the record's type and the field's.
                    var type = typeof(Member<>).MakeGenericType(typeof(T), f.FieldType);
                    list.Add((Member)Activator.CreateInstance(type, f, read)!);
                }
                members = [.. list];
            }

            public T? Read(ref Utf8JsonReader r)
            {
                if (r.TokenType == JsonTokenType.Null)
                {
                    return null;
                }
                if (r.TokenType != JsonTokenType.StartObject)
                {
                    throw Mismatch(ref r, typeof(T));
                }
                var record = create();
                // Index of the field expected next. With fields A, B, C and JSON names A, C, B: A
                // matches at once, C misses B and is found by the scan, which sets next to 3, and
                // B then needs a scan from the start.
                var next = 0;
                var fields = members;
                Member? found = null;
                try
                {
                    while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
                    {
                        // Without this reset, an unknown name would be read into the field matched
                        // before it.
                        found = null;
                        if (next < fields.Length && r.ValueTextEquals(fields[next].Utf8Name))
                        {
                            found = fields[next];
                            next++;
                        }
                        else
                        {
                            for (var i = 0; i < fields.Length; i++)
                            {
                                if (r.ValueTextEquals(fields[i].Utf8Name))
                                {
                                    found = fields[i];
                                    next = i + 1;
                                    break;
                                }
                            }
                        }
                        r.Read();
                        if (found == null)
                        {
                            // Passes over the whole unknown value, nested objects and arrays
                            // included, and leaves the reader on its last token.
                            r.Skip();
                        }
                        else
                        {
                            // A name that occurs twice is stored twice, so the last value stays.
                            found.Read(ref r, record);
                        }
                    }
                }
                catch (JsonRecordException e) when (e.InnerException == null && found != null)
                {
                    throw new JsonRecordException($".{found.Name}{Separator(e.Message)}{e.Message}");
                }
                return record;
            }

            /// <summary>One field: its UTF-8 name and how to read and store it.</summary>
            private abstract class Member(string name)
            {
                public string Name { get; } = name;

                /// <summary>
                /// Encoded once, so names are compared as bytes without making a string for each
                /// property read.
                /// </summary>
                public byte[] Utf8Name { get; } = Encoding.UTF8.GetBytes(name);

                public abstract void Read(ref Utf8JsonReader r, T record);
            }

            private sealed class Member<TValue>(FieldInfo field, ReadValue<TValue> read) : Member(field.Name)
            {
                private readonly Action<T, TValue> set = CompileSetter<TValue>(field);

                public override void Read(ref Utf8JsonReader r, T record) => set(record, read(ref r));
            }

            /// <summary>A text field, the commonest kind, read without going through a value delegate.</summary>
            private sealed class StringMember(FieldInfo field) : Member(field.Name)
            {
                private readonly Action<T, string?> set = CompileSetter<string?>(field);

                public override void Read(ref Utf8JsonReader r, T record) => set(record, ReadString(ref r));
            }

            /// <summary>
            /// The conversion reaches an inherited field through the type that declares it. The
            /// compiled assignment also avoids the boxing that FieldInfo.SetValue needs for value
            /// types.
            /// </summary>
            private static Action<T, TValue> CompileSetter<TValue>(FieldInfo field)
            {
                var target = Expression.Parameter(typeof(T));
                var value = Expression.Parameter(typeof(TValue));
                return Expression.Lambda<Action<T, TValue>>(Expression.Assign(Expression.Field(Expression.Convert(target, field.DeclaringType!), field), value), target, value).Compile();
            }
        }
    }
}
