/*
 * Turns the centre's whole state into UTF-8 JSON bytes and back. Save writes the bytes that Write
 * returns, and Load hands the file's text to Read, which walks each object member by member and
 * passes values to small typed readers. Those readers check a value's kind before taking it and
 * report a mismatch as the JsonException that Load catches to start empty. The property names in
 * the writing half and the case labels in the reading half must stay the same, since a name that
 * no case matches is skipped without an error.
 */
using System.Buffers;
using System.Text.Json;

namespace Platform.Notifications;

// The file's JSON, written and read by hand: the serializer's first use costs a cold start-up more
// than everything else the centre does. The form is the serializer's for these records (property
// names, indented, nulls written, the importance as its number); members missing from a file keep
// their defaults, unknown ones are skipped, and a member of the wrong kind is a damaged file.
public sealed partial class NotificationCentre
{
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    private sealed partial class StoredState
    {
        public byte[] Write()
        {
            var buffer = new ArrayBufferWriter<byte>(1024);
            // The block must end before the buffer is read: disposing the writer flushes what it
            // still holds, and without that the end of the JSON would be missing.
            using (var json = new Utf8JsonWriter(buffer, WriterOptions))
            {
                json.WriteStartObject();
                json.WriteNumber("NextId", NextId);
                json.WriteStartArray("Channels");
                foreach (var c in Channels)
                {
                    json.WriteStartObject();
                    json.WriteString("Id", c.Id);
                    json.WriteString("Name", c.Name);
                    json.WriteString("Description", c.Description);
                    json.WriteNumber("Importance", (int)c.Importance);
                    json.WriteEndObject();
                }
                json.WriteEndArray();
                json.WriteStartArray("Notifications");
                foreach (var n in Notifications)
                {
                    json.WriteStartObject();
                    json.WriteNumber("Id", n.Id);
                    json.WriteString("Channel", n.Channel);
                    json.WritePropertyName("Notification");
                    WriteNotification(json, n.Notification);
                    json.WriteBoolean("Displayed", n.Displayed);
                    json.WriteEndObject();
                }
                json.WriteEndArray();
                json.WriteEndObject();
            }
            // Copies only the written part, as the buffer's own array is usually longer than its
            // content.
            return buffer.WrittenSpan.ToArray();
        }

        /// Throws JsonException for text that is no such file.
        public static StoredState Read(string text)
        {
            // Empty or malformed text throws JsonException here. The document may be disposed on
            // return because the state keeps only strings, numbers and times taken out of it, no
            // JsonElement.
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            var state = new StoredState();
            // A file holding just null counts as a fresh state, with NextId 1 and empty lists, not
            // as damage.
            if (root.ValueKind == JsonValueKind.Null) return state;
            // Names match case-sensitively, and a repeated member overwrites the earlier one: with
            // NextId given as 3 and then 7, the state ends with 7.
            foreach (var member in Members(root))
            {
                switch (member.Name)
                {
                    case "NextId": state.NextId = Int(member.Value); break;
                    case "Channels": state.Channels = List(member.Value, ReadChannel)!; break;
                    case "Notifications": state.Notifications = List(member.Value, ReadStored)!; break;
                }
            }
            return state;
        }

        /// <summary>
        /// A null notification is kept as a JSON null, which ReadNotification turns back into null,
        /// so its entry is not lost.
        /// </summary>
        private static void WriteNotification(Utf8JsonWriter json, LocalNotification? n)
        {
            if (n == null)
            {
                json.WriteNullValue();
                return;
            }
            json.WriteStartObject();
            json.WriteString("Title", n.Title);
            json.WriteString("Text", n.Text);
            // Written as ISO 8601 according to the DateTime's kind: an Unspecified 09:30 carries
            // no offset and reads back as 09:30, while a Local one carries its UTC offset, so the
            // instant survives a change of time zone.
            json.WriteString("FireTime", n.FireTime);
            // A null string is written as a JSON null, and Text reads that back as null.
            json.WriteString("SmallIcon", n.SmallIcon);
            json.WriteString("LargeIcon", n.LargeIcon);
            json.WriteString("IntentData", n.IntentData);
            json.WriteEndObject();
        }

        private static LocalNotificationChannel ReadChannel(JsonElement element)
        {
            string? id = null, name = null, description = null;
            var importance = ChannelImportance.None;
            foreach (var member in Members(element))
            {
                switch (member.Name)
                {
                    case "Id": id = Text(member.Value); break;
                    case "Name": name = Text(member.Value); break;
                    case "Description": description = Text(member.Value); break;
                    // The cast accepts any int, so a number without a named level is kept as it
                    // stands.
                    case "Importance": importance = (ChannelImportance)Int(member.Value); break;
                }
            }
            return new LocalNotificationChannel(id!, name!, description!, importance);
        }

        private static StoredNotification ReadStored(JsonElement element)
        {
            // Starts from the defaults, so an entry without Displayed counts as scheduled, and one
            // without FireTime has the earliest DateTime and is due at the next check.
            var stored = new StoredNotification();
            foreach (var member in Members(element))
            {
                switch (member.Name)
                {
                    case "Id": stored.Id = Int(member.Value); break;
                    case "Channel": stored.Channel = Text(member.Value)!; break;
                    case "Notification": stored.Notification = ReadNotification(member.Value)!; break;
                    case "Displayed": stored.Displayed = Bool(member.Value); break;
                }
            }
            return stored;
        }

        private static LocalNotification? ReadNotification(JsonElement element)
        {
            if (element.ValueKind == JsonValueKind.Null) return null;
            var n = new LocalNotification();
            foreach (var member in Members(element))
            {
                // The record's properties are init-only, so each known member makes a changed
                // copy, and an unknown one leaves n as it was.
                n = member.Name switch
                {
                    "Title" => n with { Title = Text(member.Value)! },
                    "Text" => n with { Text = Text(member.Value)! },
                    "FireTime" => n with { FireTime = Time(member.Value) },
                    "SmallIcon" => n with { SmallIcon = Text(member.Value) },
                    "LargeIcon" => n with { LargeIcon = Text(member.Value) },
                    "IntentData" => n with { IntentData = Text(member.Value) },
                    _ => n,
                };
            }
            return n;
        }

        /// <summary>
        /// The kind is checked first because EnumerateObject on anything but an object throws
        /// InvalidOperationException, which Load does not catch.
        /// </summary>
        private static JsonElement.ObjectEnumerator Members(JsonElement element) =>
            element.ValueKind == JsonValueKind.Object ? element.EnumerateObject() : throw Damaged(element, "an object");

        /// <summary>
        /// One bad item fails the whole list, since an exception from read is not caught here and
        /// ends the entire Read.
        /// </summary>
        private static List<T>? List<T>(JsonElement element, Func<JsonElement, T> read)
        {
            if (element.ValueKind == JsonValueKind.Null) return null;
            if (element.ValueKind != JsonValueKind.Array) throw Damaged(element, "an array");
            var list = new List<T>(element.GetArrayLength());
            foreach (var item in element.EnumerateArray()) list.Add(read(item));
            return list;
        }

        /// <summary>
        /// TryGetInt32 throws on a value that is not a number, hence the kind check before it. It
        /// returns false for 5.5 or 3000000000, so those are reported as damage, not rounded or
        /// cut.
        /// </summary>
        private static int Int(JsonElement element) =>
            element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var value) ? value : throw Damaged(element, "a whole number");

        private static bool Bool(JsonElement element) => element.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Damaged(element, "true or false"),
        };

        private static string? Text(JsonElement element) => element.ValueKind switch
        {
            JsonValueKind.String => element.GetString(),
            JsonValueKind.Null => null,
            _ => throw Damaged(element, "a text"),
        };

        /// <summary>
        /// A string that is not an ISO 8601 time, such as "soon", is damage just like a number
        /// would be.
        /// </summary>
        private static DateTime Time(JsonElement element) =>
            element.ValueKind == JsonValueKind.String && element.TryGetDateTime(out var value) ? value : throw Damaged(element, "a time");

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write throw inside an
        /// expression. For NextId given as the string "5" the message is "expected a whole number,
        /// found String", which Load puts in its warning.
        /// </summary>
        private static JsonException Damaged(JsonElement element, string expected) =>
            new($"expected {expected}, found {element.ValueKind}");
    }
}
