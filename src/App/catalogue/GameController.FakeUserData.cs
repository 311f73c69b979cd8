using System.Text.Json;

namespace Dating.App;

public sealed partial class GameController
{
    /// <summary>One person as the people list delivers it.</summary>
    [Serializable]
    public sealed class FakeUserData
    {
        /// <summary>The identifier; compared by exact, case-sensitive equality.</summary>
        public string id = "";

        /// <summary>The display name.</summary>
        public string name = "";

        /// <summary>The age in years.</summary>
        public int age;

        /// <summary>"female" or "male".</summary>
        public string sex = "";

        /// <summary>Photo URLs in display order; the first is the main photo.</summary>
        public string[] photos = [];

        /// <summary>
        /// Reads one list element: an object (members by exact name, others ignored, missing ones at their defaults)
        /// or null (a slot without a record). False when the element cannot be read as a person.
        /// </summary>
        internal static bool ReadFrom(ref Utf8JsonReader reader, out FakeUserData? value)
        {
            value = null;
            if (reader.TokenType == JsonTokenType.Null)
            {
                return true;
            }
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                return false;
            }
            var d = new FakeUserData();
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (reader.ValueTextEquals("id"u8))
                {
                    reader.Read();
                    if (!ReadText(ref reader, ref d.id))
                    {
                        return false;
                    }
                }
                else if (reader.ValueTextEquals("name"u8))
                {
                    reader.Read();
                    if (!ReadText(ref reader, ref d.name))
                    {
                        return false;
                    }
                }
                else if (reader.ValueTextEquals("age"u8))
                {
                    reader.Read();
                    if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out d.age))
                    {
                        return false;
                    }
                }
                else if (reader.ValueTextEquals("sex"u8))
                {
                    reader.Read();
                    if (reader.TokenType == JsonTokenType.String && reader.ValueTextEquals("female"u8))
                    {
                        d.sex = "female";
                    }
                    else if (reader.TokenType == JsonTokenType.String && reader.ValueTextEquals("male"u8))
                    {
                        d.sex = "male";
                    }
                    else if (!ReadText(ref reader, ref d.sex))
                    {
                        return false;
                    }
                }
                else if (reader.ValueTextEquals("photos"u8))
                {
                    reader.Read();
                    if (!ReadPhotos(ref reader, ref d.photos))
                    {
                        return false;
                    }
                }
                else
                {
                    reader.Read();
                    reader.Skip();
                }
            }
            value = d;
            return true;
        }

        private static bool ReadText(ref Utf8JsonReader reader, ref string field)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.String:
                    field = reader.GetString()!;
                    return true;
                case JsonTokenType.Null:
                    return true;
                default:
                    return false;
            }
        }

        private static bool ReadPhotos(ref Utf8JsonReader reader, ref string[] field)
        {
            if (reader.TokenType == JsonTokenType.Null)
            {
                return true;
            }
            if (reader.TokenType != JsonTokenType.StartArray)
            {
                return false;
            }
            var urls = new PooledBuffer<string>(8);
            try
            {
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    // A null URL keeps its slot so later photos stay in place; it then fails to download like a bad URL.
                    var url = "";
                    if (!ReadText(ref reader, ref url))
                    {
                        return false;
                    }
                    urls.Add(url);
                }
                field = urls.ToArray();
            }
            finally
            {
                urls.Dispose();
            }
            return true;
        }
    }
}
