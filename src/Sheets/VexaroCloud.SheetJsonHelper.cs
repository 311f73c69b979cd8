using Dating.Platform;

namespace Dating.Sheets;

public static partial class VexaroCloud
{
    /// <summary>Reads a bare JSON array of records by wrapping it in an object, as the record serializer wants.</summary>
    internal static class SheetJsonHelper
    {
        /// <summary>The records of a JSON array; a text the serializer cannot read throws its error.</summary>
        public static T[] JsonArray<T>(string json)
        {
            var wrapper = JsonRecord.FromJson<Wrapper<T>>("{ \"array\": " + json + "}");
            return wrapper.array;
        }

        /// <summary>The envelope: one member, "array".</summary>
        [Serializable]
        public sealed class Wrapper<T>
        {
            /// <summary>The elements; empty in a new wrapper.</summary>
            public T[] array = [];
        }
    }
}
