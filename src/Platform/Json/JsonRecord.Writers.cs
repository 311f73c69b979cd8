/*
 * Writes records and the values inside them as JSON through delegates built once per type.
 * ForObject is the way in: under BuildGate it gets the typed writer from ForLocked, wraps it to
 * accept an object, and caches the wrapper. ForLocked answers from Built or runs Build, which
 * returns to it for element and field types. The finished writers take no lock and pass a depth
 * downwards, which sequences and records check before they open a bracket.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Text.Json;

namespace Dating.Platform;

public static partial class JsonRecord
{
    /// <summary>Writers of values onto a Utf8JsonWriter, one per type, made once by reflection and cached.</summary>
    internal static class Writers
    {
        /// <summary>
        /// Held for a whole build, so other threads cannot get a record writer whose members are
        /// still missing. ForLocked, Build, Call and BuildMembers rely on the caller holding it.
        /// </summary>
        private static readonly Lock BuildGate = new();
        /// <summary>
        /// A null value records that the type has no writer; fields of such a type are left out of
        /// the output.
        /// </summary>
        private static readonly Dictionary<Type, Delegate?> Built = [];
        private static readonly Dictionary<Type, Action<Utf8JsonWriter, object, int>> ByObject = [];

        /// <summary>
        /// The depth is the nesting level of the value itself. Simple values ignore it, a nullable
        /// passes it on unchanged, and sequences and records give their contents one more.
        /// </summary>
        internal delegate void WriteValue<T>(Utf8JsonWriter w, T value, int depth);

        /// <summary>A writer of a record given as object; throws when the type is not a record.</summary>
        internal static Action<Utf8JsonWriter, object, int> ForObject(Type type)
        {
            lock (BuildGate)
            {
                if (ByObject.TryGetValue(type, out var known))
                {
                    return known;
                }
                // Checked before anything is built or cached, so a refused type leaves no entry
                // and throws again on the next call.
                if (!IsRecordType(type))
                {
                    throw NotARecord(type);
                }
                var typed = ForLocked(type)!;
                var untyped = (Action<Utf8JsonWriter, object, int>)InvokeGeneric(typeof(Writers), nameof(Untyped), [type], typed)!;
                ByObject[type] = untyped;
                return untyped;
            }
        }

        /// <summary>
        /// The cast means that the object must be a T. For an object of a derived type, the fields
        /// written are still those found for T.
        /// </summary>
        private static Action<Utf8JsonWriter, object, int> Untyped<T>(WriteValue<T> typed) => (w, o, depth) => typed(w, (T)o, depth);

        private static Delegate? ForLocked(Type type)
        {
            if (Built.TryGetValue(type, out var known))
            {
                return known;
            }
            return (Delegate?)InvokeGeneric(typeof(Writers), nameof(Build), [type]);
        }

        private static Delegate? Build<T>()
        {
            var t = typeof(T);
            Delegate? write = Primitive(t);
            if (write == null && t.IsEnum)
            {
                // Enums go out as numbers, not names, and the enum reader accepts that form.
                write = new WriteValue<T>(static (w, v, _) => w.WriteNumberValue(Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture)));
            }
            if (write == null && Nullable.GetUnderlyingType(t) is { } inner)
            {
                write = Call(nameof(NullableOf), inner);
            }
            if (write == null && t.IsArray && t.GetArrayRank() == 1)
            {
                write = Call(nameof(SequenceOf), t.GetElementType()!, t);
            }
            if (write == null && t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                write = Call(nameof(SequenceOf), t.GetGenericArguments()[0], t);
            }
            if (write == null && IsRecordType(t))
            {
                // Registered before its members are built, so that a record which contains itself
                // finds this writer and the build does not recurse forever.
                var record = new RecordWriter<T>();
                Built[t] = record.Delegate;
                record.BuildMembers();
                return record.Delegate;
            }
            // Set by index because a type can be built twice: List<Node>, where Node holds a
            // List<Node>, is stored by the inner build first and then again here.
            Built[t] = write;
            return write;
        }

        /// <summary>
        /// Builds the element's writer first; without one the container has none either. SequenceOf
        /// takes the container type and the element type, in that order, while NullableOf takes
        /// only the element.
        /// </summary>
        private static Delegate? Call(string factory, Type element, Type? sequence = null)
        {
            var inner = ForLocked(element);
            if (inner == null)
            {
                return null;
            }
            return (Delegate)InvokeGeneric(typeof(Writers), factory, sequence == null ? [element] : [sequence, element], inner)!;
        }

        private static Delegate? Primitive(Type t)
        {
            if (t == typeof(string))
            {
                return new WriteValue<string?>(static (w, v, _) =>
                {
                    if (v == null)
                    {
                        w.WriteNullValue();
                    }
                    else
                    {
                        w.WriteStringValue(v);
                    }
                });
            }
            if (t == typeof(int))
            {
                return new WriteValue<int>(static (w, v, _) => w.WriteNumberValue(v));
            }
            if (t == typeof(long))
            {
                return new WriteValue<long>(static (w, v, _) => w.WriteNumberValue(v));
            }
            if (t == typeof(short))
            {
                return new WriteValue<short>(static (w, v, _) => w.WriteNumberValue(v));
            }
            if (t == typeof(byte))
            {
                return new WriteValue<byte>(static (w, v, _) => w.WriteNumberValue(v));
            }
            if (t == typeof(uint))
            {
                return new WriteValue<uint>(static (w, v, _) => w.WriteNumberValue(v));
            }
            if (t == typeof(ulong))
            {
                return new WriteValue<ulong>(static (w, v, _) => w.WriteNumberValue(v));
            }
            if (t == typeof(float))
            {
                // NaN and the infinities have no JSON number. Checking here reports them as a
                // JsonRecordException, where WriteNumberValue would throw an ArgumentException.
                return new WriteValue<float>(static (w, v, _) => w.WriteNumberValue(float.IsFinite(v) ? v : throw new JsonRecordException($"{v} has no JSON form.")));
            }
            if (t == typeof(double))
            {
                return new WriteValue<double>(static (w, v, _) => w.WriteNumberValue(double.IsFinite(v) ? v : throw new JsonRecordException($"{v} has no JSON form.")));
            }
            if (t == typeof(decimal))
            {
                return new WriteValue<decimal>(static (w, v, _) => w.WriteNumberValue(v));
            }
            if (t == typeof(bool))
            {
                return new WriteValue<bool>(static (w, v, _) => w.WriteBooleanValue(v));
            }
            return null;
        }

        private static WriteValue<T?> NullableOf<T>(WriteValue<T> inner) where T : struct => (w, v, depth) =>
        {
            if (v.HasValue)
            {
                inner(w, v.Value, depth);
            }
            else
            {
                w.WriteNullValue();
            }
        };

        /// <summary>
        /// Arrays and List&lt;T&gt; both implement IList&lt;T&gt;, so one writer with an indexed
        /// loop serves both. A null sequence becomes JSON null, an empty one [].
        /// </summary>
        private static WriteValue<TSequence?> SequenceOf<TSequence, T>(WriteValue<T> element) where TSequence : class, IList<T> => (w, v, depth) =>
        {
            if (v == null)
            {
                w.WriteNullValue();
                return;
            }
            Deeper(depth);
            w.WriteStartArray();
            for (var i = 0; i < v.Count; i++)
            {
                element(w, v[i], depth + 1);
            }
            w.WriteEndArray();
        };

        /// <summary>
        /// Levels below MaxDepth pass. A record that refers to itself gains a level with each round
        /// until it throws here, as an exception that can be caught, unlike a stack overflow. What
        /// was written before stays in the writer.
        /// </summary>
        private static void Deeper(int depth)
        {
            if (depth >= MaxDepth)
            {
                throw new JsonRecordException($"The record is nested more than {MaxDepth} levels deep, or refers to itself.");
            }
        }

        /// <summary>Writes one record type.</summary>
        private sealed class RecordWriter<T>
        {
            /// <summary>
            /// Write reads this field on each call, so the delegate registered before BuildMembers
            /// works once the array is set.
            /// </summary>
            private Member[] members = [];

            public RecordWriter() => Delegate = new WriteValue<T>(Write);

            public Delegate Delegate { get; }

            public void BuildMembers()
            {
                var list = new List<Member>();
                // Readonly fields are kept here, although the reader passes over them: they are
                // written but not read back.
                foreach (var f in RecordFields(typeof(T)))
                {
                    var write = ForLocked(f.FieldType);
                    if (write == null)
                    {
                        continue;
                    }
                    var type = typeof(Member<>).MakeGenericType(typeof(T), f.FieldType);
                    list.Add((Member)Activator.CreateInstance(type, f, write)!);
                }
                members = [.. list];
            }

            private void Write(Utf8JsonWriter w, T record, int depth)
            {
                // T has no class constraint, so null is tested here; a null record costs no level,
                // since Deeper comes after.
                if (record == null)
                {
                    w.WriteNullValue();
                    return;
                }
                Deeper(depth);
                w.WriteStartObject();
                foreach (var m in members)
                {
                    w.WritePropertyName(m.Name);
                    // A record at depth 0 writes its fields at 1, so the records in a list field
                    // stand at 2: the list counts as a level of its own.
                    m.Write(w, record, depth + 1);
                }
                w.WriteEndObject();
            }

            private abstract class Member(string name)
            {
                /// <summary>
                /// Escaped once, when the member is built, not on each write. The relaxed encoder
                /// leaves non-ASCII letters in a name as they are.
                /// </summary>
                public JsonEncodedText Name { get; } = JsonEncodedText.Encode(name, System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping);

                public abstract void Write(Utf8JsonWriter w, T record, int depth);
            }

            private sealed class Member<TValue>(FieldInfo field, WriteValue<TValue> write) : Member(field.Name)
            {
                private readonly Func<T, TValue> get = CompileGetter(field);

                public override void Write(Utf8JsonWriter w, T record, int depth) => write(w, get(record), depth);

                /// <summary>
                /// Compiled so that the value comes out with its own type, without the boxing of
                /// FieldInfo.GetValue. The conversion reaches inherited fields through their
                /// declaring type.
                /// </summary>
                private static Func<T, TValue> CompileGetter(FieldInfo field)
                {
                    var target = Expression.Parameter(typeof(T));
                    return Expression.Lambda<Func<T, TValue>>(Expression.Field(Expression.Convert(target, field.DeclaringType!), field), target).Compile();
                }
            }
        }
    }
}
