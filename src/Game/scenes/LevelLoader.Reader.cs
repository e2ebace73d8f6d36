/*
 * Turns JSON elements into checked values and stops at the first problem, with an exception built
 * from file, field path and reason. Object has to accept an element before the field methods look
 * up keys in it, because TryGetProperty throws its own exception, without a field path, on
 * anything but an object.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace JointBrawl.Game;

// The checked reader of one level file's JSON: every problem names the file and the field.
public static partial class LevelLoader
{
    /// <summary>
    /// Reads fields with their JSON path for messages: one method per kind of field (text, whole
    /// number, number, true/false, point, template), so a new field is one line in the parse above.
    /// </summary>
    internal sealed class Reader
    {
        private readonly string file;
        /// <summary>
        /// Builds the exception from file, field and reason; Fail throws it, so other content files
        /// can use their own exception type.
        /// </summary>
        private readonly Func<string, string, string, Exception> fail;
        public Reader(string file) : this(file, (f, field, reason) => new LevelFileException(f, field, reason)) { }
        public Reader(string file, Func<string, string, string, Exception> fail) { this.file = file; this.fail = fail; }

        [System.Diagnostics.CodeAnalysis.DoesNotReturn]
        public void Fail(string field, string reason) => throw fail(file, field, reason);

        /// <summary>A template name, recorded with its place and kind for <see cref="CheckTemplates"/>.</summary>
        public string Template(LevelFile level, JsonElement obj, string name, TemplateKind kind, string path, bool required = true)
        {
            // An optional name that is absent or "" gives "" and records no reference.
            string t = Text(obj, name, required, path);
            if (t.Length > 0) level.TemplateRefs.Add(new TemplateRef(Join(path, name), t, kind));
            return t;
        }

        /// <summary>
        /// An empty path means the top level: "player" and "template" give "player.template", ""
        /// and "mode" just "mode".
        /// </summary>
        public static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

        public void Object(JsonElement e, string path, ImmutableArray<string> allowed)
        {
            if (e.ValueKind != JsonValueKind.Object) Fail(path, "must be an object { ... }");
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var prop in e.EnumerateObject())
            {
                if (allowed.IndexOf(prop.Name) < 0)
                    Fail(Join(path, prop.Name), $"unknown field (known: {string.Join(", ", allowed)})");
                // JSON readers keep the last of two equal keys without a word: the author meant one of them.
                if (!seen.Add(prop.Name)) Fail(Join(path, prop.Name), "is given twice");
            }
        }

        /// <summary>
        /// An absent optional field and a written "" both return "". Text comes back untrimmed,
        /// though a required one may not be blank.
        /// </summary>
        public string Text(JsonElement obj, string name, bool required, string path = "")
        {
            string f = Join(path, name);
            if (!obj.TryGetProperty(name, out var v))
            {
                if (required) Fail(f, "is missing");
                return "";
            }
            if (v.ValueKind != JsonValueKind.String) Fail(f, "must be text in quotes");
            string s = v.GetString() ?? "";
            if (required && s.Trim().Length == 0) Fail(f, "must not be empty");
            return s;
        }

        public int Int(JsonElement obj, string name, int min, int max, string path = "")
        {
            string f = Join(path, name);
            if (!obj.TryGetProperty(name, out var v)) Fail(f, "is missing");
            // Set beforehand because the kind test can skip TryGetInt32, which throws on a
            // non-number. It returns false for 2.5 and for 3000000000, so both get this message.
            int n = 0;
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out n)) Fail(f, "must be a whole number");
            if (n < min || n > max) Fail(f, $"{n} is out of range ({min} to {max})");
            return n;
        }

        /// <summary>
        /// An absent optional number returns 0 without the range check, even where min is above 0.
        /// </summary>
        public float Number(JsonElement obj, string name, float min, float max, bool required, string path = "")
        {
            string f = Join(path, name);
            if (!obj.TryGetProperty(name, out var v))
            {
                if (required) Fail(f, "is missing");
                return 0f;
            }
            double d = 0;
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out d)) Fail(f, "must be a number");
            if (!double.IsFinite(d)) Fail(f, "must be a finite number");
            // Compared as double, before narrowing: with a max of 30, 30.0000001 is refused
            // although it would round to 30 as a float.
            if (d < min || d > max) Fail(f, $"{d.ToString(CultureInfo.InvariantCulture)} is out of range ({F(min)} to {F(max)})");
            return (float)d;
        }

        /// <summary>
        /// An absent field counts as false; there is no required form.
        /// </summary>
        public bool Bool(JsonElement obj, string name, string path)
        {
            if (!obj.TryGetProperty(name, out var v)) return false;
            if (v.ValueKind != JsonValueKind.True && v.ValueKind != JsonValueKind.False) Fail(Join(path, name), "must be true or false");
            return v.GetBoolean();
        }

        /// <summary>
        /// Takes the point's own element and path, not its parent's: a missing y under
        /// "player.position" is reported as "player.position.y".
        /// </summary>
        public Vector2 Point(JsonElement obj, string path)
            => new(Number(obj, "x", -MaxCoordinate, MaxCoordinate, required: true, path: path),
                   Number(obj, "y", -MaxCoordinate, MaxCoordinate, required: true, path: path));
    }
}
