// Engine scenes: the scene-file and template format (see docs/scene-format.md) and its loader.
// Everything is validated: an unknown component type, an unknown field, a value of the wrong type or a
// reference that points nowhere is a SceneFileException naming the file, the object path and the field.
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Turns a parsed scene or template file into objects and components in a Scene, in two passes.
/// Populate makes one Builder per call; it walks the "objects" array, creates and attaches each
/// object and its components, and expands templates on the way, but only queues component field
/// values. Finish then converts the queue through ValueConverter and assigns the results, so a
/// field can refer to an object that stands later in the file. It must therefore run once, after
/// the last BuildObject or BuildTemplate call. LoadTemplate takes the same path with a temporary
/// scene. Problems found in the file's content are thrown as SceneFileException, located by file,
/// object path and field.
/// </summary>
public sealed class SceneFile
{
    /// <summary>
    /// A JsonElement is a view into its JsonDocument, so the document must not be disposed while
    /// this object, or a load that still has queued values, is in use.
    /// </summary>
    private readonly JsonElement _root;
    private readonly JsonDocument _doc;
    public string Path { get; }

    private SceneFile(string path, JsonDocument doc) { Path = path; _doc = doc; _root = doc.RootElement; }

    /// <summary>Reads and parses a scene file; a missing or malformed file is a <see cref="SceneFileException"/>.</summary>
    public static SceneFile Parse(string path)
    {
        return Checked(path, SceneText.Parse(path, SceneText.Read(path)));
    }

    /// <summary>
    /// The path need not exist here: it names the source in errors, and its folder becomes the
    /// content folder when Populate is given none.
    /// </summary>
    public static SceneFile ParseText(string path, string text) => Checked(path, SceneText.Parse(path, text));

    /// <summary>
    /// Checks just the outer shape. Populate relies on it when it reads "objects" without testing
    /// for it again; the entries themselves are checked as they are built.
    /// </summary>
    private static SceneFile Checked(string path, JsonDocument doc)
    {
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("objects", out var objs) || objs.ValueKind != JsonValueKind.Array)
            throw new SceneFileException(path, "", "", "a scene file is a JSON object with an \"objects\" array");
        return new SceneFile(path, doc);
    }

    /// <summary>Builds the file's objects into <paramref name="scene"/> (templates are looked up in contentDir/templates).</summary>
    public void Populate(Scene scene, string? contentDir) => Populate(scene, contentDir, null);

    /// <summary>As <see cref="Populate(Scene, string?)"/>, with templates taken from <paramref name="templateText"/> by name where it gives one (tools that check content in memory).</summary>
    public void Populate(Scene scene, string? contentDir, Func<string, byte[]?>? templateText)
    {
        scene.SourceFile = Path;
        // The counter, the queues and the template cache live in the builder, so they start empty
        // for each load. With no contentDir, the templates of "/game/a.json" are looked up in
        // "/game/templates".
        var b = new Builder(scene, contentDir ?? System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!) { TemplateText = templateText };
        foreach (var o in _root.GetProperty("objects").EnumerateArray())
            b.BuildObject(o, null, Path, null);
        // Only now do all the roots exist, so a field in the first root can point at the last one.
        b.Finish();
    }

    /// <summary>Loads a template file as a detached object tree (a prototype for <see cref="SceneObject.Instantiate(SceneObject, Vector3, Quaternion)"/>).</summary>
    public static SceneObject LoadTemplate(string contentDir, string name)
    {
        // The builder needs a scene to attach objects to and to resolve "/..." references in, so a
        // throwaway one stands in and the template's root becomes its only root.
        var holder = new Scene("(template " + name + ")");
        var b = new Builder(holder, contentDir);
        // "(code)" is reported as the file when the name is bad or not found, because no scene
        // file asked for it. Errors inside the template name the template's own file.
        var root = b.BuildTemplate(name, null, "(code)", "");
        // This must come before the root is taken out of the holder, since absolute references are
        // looked up through that scene.
        b.Finish();
        holder.RemoveRoot(root);
        root.SetSceneRecursive(null);
        return root;
    }

    // ====================================================================== builder

    private sealed class Pending
    {
        /// <summary>
        /// QueueField is what fills this, and it passes a component. Nested values never wait here:
        /// BuildPlain fills them while their owner's field is being converted.
        /// </summary>
        public required object Target;           // component or nested value holder
        public required MemberInfo Member;
        public required JsonElement Value;
        /// <summary>
        /// The file the value is written in. For an override that is the file with the "set" key,
        /// not the template that declared the component.
        /// </summary>
        public required string File;
        /// <summary>
        /// For an override this is the child the key points to, so "../Door" starts from that child
        /// and not from the object carrying "set".
        /// </summary>
        public required SceneObject Base;        // for relative references
        public required string FieldName;
    }

    /// <summary>
    /// Holds the state of one load: what is still to be assigned, what is still to be checked, and
    /// which templates are open.
    /// </summary>
    private sealed class Builder
    {
        private readonly Scene _scene;
        private readonly string _contentDir;
        /// <summary>
        /// Kept in the order met, and the last assignment to a field wins. Overrides depend on
        /// this: if a template queues Speed 2 and the entry using it then queues Speed 5, both are
        /// converted and assigned, and 5 stays.
        /// </summary>
        private readonly List<Pending> _pending = new();
        /// <summary>
        /// Filled by ValueConverter during the first loop of Finish and read by the second.
        /// </summary>
        private readonly List<(MethodBinding b, string file, SceneObject obj, string field)> _bindings = new();
        /// <summary>
        /// Each template is parsed once per load. The dictionary also keeps the documents reachable
        /// while queued values still point into them.
        /// </summary>
        private readonly Dictionary<string, JsonDocument> _templates = new(StringComparer.Ordinal);
        /// <summary>
        /// Names of the templates being expanded at this moment, innermost on top; used to detect
        /// cycles and to limit depth.
        /// </summary>
        private readonly Stack<string> _templateChain = new();
        /// <summary>
        /// Counts BuildObject calls over the whole load. An entry that uses a template counts once
        /// for itself and once for the template's root, so a childless template costs 2.
        /// </summary>
        private int _objectCount;

        public Builder(Scene scene, string contentDir) { _scene = scene; _contentDir = contentDir; }
        public Func<string, byte[]?>? TemplateText { get; init; }

        /// <summary>
        /// Works in a fixed order: object, properties, components, overrides, children. Overrides
        /// come after the entry's own components, so they can address those, and before its
        /// children, so they reach children that came from the template but not ones listed in the
        /// same entry. pathHint only serves the error for an entry that is not a JSON object.
        /// </summary>
        public SceneObject BuildObject(JsonElement e, SceneObject? parent, string file, string? pathHint)
        {
            if (e.ValueKind != JsonValueKind.Object)
                throw new SceneFileException(file, pathHint ?? (parent?.Path ?? "") + "/?", parent is null ? "objects" : "children", "an object entry must be a JSON object");
            // The object does not exist yet, so its path for errors is put together from the
            // parent and the raw name, with "?" when there is no usable name.
            var where = (parent?.Path ?? "") + "/" + (e.TryGetProperty("name", out var nn) && nn.ValueKind == JsonValueKind.String ? nn.GetString() : "?");
            // Counting comes before the test, so exactly MaxObjects objects are accepted and the
            // next one fails.
            if (++_objectCount > SceneText.MaxObjects)
                throw new SceneFileException(file, where, "", $"more than the limit of {SceneText.MaxObjects} objects in one load");
            CheckKeys(e, file, where, "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "set");

            SceneObject obj;
            if (e.TryGetProperty("template", out var tpl))
            {
                if (tpl.ValueKind != JsonValueKind.String) throw new SceneFileException(file, where, "template", "must be a template name");
                // Returns the template's root, already attached to the parent and carrying the
                // template's own properties. A name is therefore optional in this branch.
                obj = BuildTemplate(tpl.GetString()!, parent, file, where);
            }
            else
            {
                if (!e.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || n.GetString()!.Length == 0)
                    throw new SceneFileException(file, where, "name", "every object needs a name");
                obj = new SceneObject(n.GetString()!);
                // Attached before anything else is applied, so obj.Path in later errors includes
                // the parents.
                _scene.Attach(obj, parent);
            }
            ApplyObjectProperties(obj, e, file);
            // Read only after the properties are applied, because a "name" key can rename a
            // template's root.
            var path = obj.Path;

            if (e.TryGetProperty("components", out var comps))
            {
                if (comps.ValueKind != JsonValueKind.Array) throw new SceneFileException(file, path, "components", "must be an array");
                // On a template entry these are added to the components the template already has;
                // changing an existing one is what "set" is for.
                foreach (var c in comps.EnumerateArray()) AddComponent(obj, c, file);
            }
            if (e.TryGetProperty("set", out var set))
            {
                if (set.ValueKind != JsonValueKind.Object) throw new SceneFileException(file, path, "set", "must be an object of \"child/path:Component.field\": value");
                foreach (var p in set.EnumerateObject()) ApplyOverride(obj, p.Name, p.Value, file);
            }
            if (e.TryGetProperty("children", out var kids))
            {
                if (kids.ValueKind != JsonValueKind.Array) throw new SceneFileException(file, path, "children", "must be an array");
                foreach (var k in kids.EnumerateArray()) BuildObject(k, obj, file, null);
            }
            return obj;
        }

        /// <summary>
        /// Checks the name, finds the template's document and builds its root as an ordinary object
        /// entry, so a template may use the same keys as a scene object, including "template".
        /// </summary>
        public SceneObject BuildTemplate(string name, SceneObject? parent, string file, string where)
        {
            // The name becomes part of a file path. Forward slashes are allowed, so "props/crate"
            // works, while "../crate", "/crate" and "c:crate" are refused; ".." is refused
            // anywhere, even in "a..b".
            if (name.Length == 0 || name.Contains("..") || name.IndexOfAny(new[] { '\\', ':' }) >= 0 || name.Any(char.IsControl) || System.IO.Path.IsPathRooted(name))
                throw new SceneFileException(file, where, "template", $"bad template name '{Log.Printable(name)}'");
            // Only open templates are on the stack, so using one twice side by side is fine, while
            // A using B using A stops at the second A.
            if (_templateChain.Contains(name)) throw new SceneFileException(file, where, "template", $"template '{name}' contains itself");
            if (_templateChain.Count >= SceneText.MaxTemplateDepth) throw new SceneFileException(file, where, "template", $"templates nested deeper than the limit of {SceneText.MaxTemplateDepth}");
            var tfile = System.IO.Path.Combine(_contentDir, "templates", name + ".json");
            if (!_templates.TryGetValue(name, out var doc))
            {
                // Supplied text takes precedence over the disk; null means it has none for this
                // name. Errors show the path under "templates" in either case.
                var given = TemplateText?.Invoke(name);
                if (given is null && !File.Exists(tfile)) throw new SceneFileException(file, where, "template", $"template '{name}' not found ({tfile})");
                doc = SceneText.Parse(tfile, given ?? SceneText.Read(tfile));
                _templates[name] = doc;
            }
            _templateChain.Push(name);
            // Passing tfile makes errors inside name the template's file. The pop is in a finally
            // so the stack matches the open templates even when the build throws.
            try { return BuildObject(doc.RootElement, parent, tfile, where); }
            finally { _templateChain.Pop(); }
        }

        /// <summary>
        /// The element must be a JSON object, as enumeration throws otherwise; both callers test
        /// that first. Names are compared exactly, so "Name" is not "name".
        /// </summary>
        private static void CheckKeys(JsonElement e, string file, string where, params string[] allowed)
        {
            foreach (var p in e.EnumerateObject())
                if (Array.IndexOf(allowed, p.Name) < 0)
                    throw new SceneFileException(file, where, SceneText.KeyName(p.Name), $"unknown key (allowed: {string.Join(", ", allowed)})");
        }

        /// <summary>
        /// Touches only what the entry mentions. For a template it runs first on the template's
        /// root and then on the entry using it, so keys absent from the entry keep the template's
        /// values.
        /// </summary>
        private void ApplyObjectProperties(SceneObject obj, JsonElement e, string file)
        {
            if (e.TryGetProperty("name", out var n))
            {
                if (n.ValueKind != JsonValueKind.String || n.GetString()!.Length == 0) throw new SceneFileException(file, obj.Path, "name", "must be a non-empty text");
                obj.Name = n.GetString()!;
            }
            var path = obj.Path;
            if (e.TryGetProperty("tag", out var t))
            {
                if (t.ValueKind != JsonValueKind.String) throw new SceneFileException(file, path, "tag", "must be a text");
                obj.Tag = t.GetString()!;
            }
            if (e.TryGetProperty("layer", out var l))
            {
                // The kind is tested first because TryGetInt32 throws on anything but a number. A
                // fraction such as 1.5 makes it return false and is refused as well.
                if (l.ValueKind != JsonValueKind.Number || !l.TryGetInt32(out var li) || li < 0 || li > 31) throw new SceneFileException(file, path, "layer", "must be an integer from 0 to 31");
                obj.Layer = li;
            }
            if (e.TryGetProperty("active", out var a))
            {
                if (a.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new SceneFileException(file, path, "active", "must be true or false");
                obj.SetActive(a.GetBoolean());
            }
            // Position, rotation and scale are converted at once instead of being queued, since
            // they cannot refer to other objects.
            if (e.TryGetProperty("position", out var p)) obj.LocalPosition = (Vector3)ValueConverter.Convert(p, typeof(Vector3), Ctx(file, obj, "position"))!;
            if (e.TryGetProperty("rotation", out var r)) obj.LocalRotation = (Quaternion)ValueConverter.Convert(r, typeof(Quaternion), Ctx(file, obj, "rotation"))!;
            // A single number means the same scale on each axis: 2 gives (2, 2, 2).
            if (e.TryGetProperty("scale", out var s))
                obj.LocalScale = s.ValueKind == JsonValueKind.Number ? new Vector3((float)ValueConverter.Convert(s, typeof(float), Ctx(file, obj, "scale"))!) : (Vector3)ValueConverter.Convert(s, typeof(Vector3), Ctx(file, obj, "scale"))!;
        }

        private ConvertContext Ctx(string file, SceneObject obj, string field) => new(_scene, file, obj, field, _bindings);

        /// <summary>
        /// Creates the component and attaches it with its file values still unset; those arrive in
        /// Finish.
        /// </summary>
        private void AddComponent(SceneObject obj, JsonElement c, string file)
        {
            var path = obj.Path;
            if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var tn) || tn.ValueKind != JsonValueKind.String)
                throw new SceneFileException(file, path, "components", "each component is an object with a \"type\"");
            CheckKeys(c, file, path, "type", "fields", "enabled");
            var typeName = tn.GetString()!;
            Action<Component>? preset = null;
            var type = ComponentRegistry.Find(typeName, out var problem);
            // Old names are tried only when the registry finds nothing usable, which includes an
            // ambiguous simple name. If this fails too, the registry's message is the one
            // reported; it is set whenever Find returns null.
            if (type is null && SceneAliases.TryComponent(typeName, out var renamed, out preset)) type = renamed;
            if (type is null) throw new SceneFileException(file, path, "type", problem!);
            Component comp;
            // The preset runs before any field is assigned, so values in the file override it. An
            // exception in the constructor arrives wrapped in a TargetInvocationException, hence
            // the inner message below.
            try { comp = (Component)Activator.CreateInstance(type)!; preset?.Invoke(comp); }
            catch (Exception e) when (e is TargetInvocationException or MissingMethodException or MemberAccessException or ArgumentException)
            { throw new SceneFileException(file, path, "type", $"{type.Name} cannot be created: {(e.InnerException ?? e).Message}"); }
            if (c.TryGetProperty("enabled", out var en))
            {
                if (en.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new SceneFileException(file, path, "enabled", "must be true or false");
                comp.Enabled = en.GetBoolean();
            }
            obj.AddComponent(comp);
            if (c.TryGetProperty("fields", out var fields))
            {
                if (fields.ValueKind != JsonValueKind.Object) throw new SceneFileException(file, path, "fields", "must be an object of field names and values");
                foreach (var f in fields.EnumerateObject()) QueueField(comp, obj, f.Name, f.Value, file);
            }
        }

        /// <summary>
        /// Looks the member up immediately, so a misspelt field fails while objects are being
        /// built, before any queued value is converted.
        /// </summary>
        private void QueueField(Component comp, SceneObject obj, string fieldName, JsonElement value, string file)
        {
            var member = FindMember(comp.GetType(), fieldName)
                ?? throw new SceneFileException(file, obj.Path, $"{comp.GetType().Name}.{SceneText.KeyName(fieldName)}", $"unknown field of {comp.GetType().Name}");
            _pending.Add(new Pending { Target = comp, Member = member, Value = value, File = file, Base = obj, FieldName = $"{comp.GetType().Name}.{fieldName}" });
        }

        /// <summary>
        /// Decides what a file may set, for components and for nested values alike: public instance
        /// fields that are not readonly, then properties with a public setter and no index.
        /// Matching is case-sensitive; null means there is no such member.
        /// </summary>
        internal static MemberInfo? FindMember(Type t, string name)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public);
            if (f is not null && !f.IsInitOnly) return f;
            var p = t.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
            if (p is not null && p.CanWrite && p.GetSetMethod() is not null && p.GetIndexParameters().Length == 0) return p;
            return null;
        }

        /// <summary>
        /// Splits the key at the last colon and the last dot. "Arm/Hand:Game.Grip.Force" has them
        /// at 8 and 18, giving the child "Arm/Hand", the type "Game.Grip" and the field "Force".
        /// </summary>
        private void ApplyOverride(SceneObject root, string key, JsonElement value, string file)
        {
            // "child/path:Component.field", with "." or "" for the root
            var colon = key.LastIndexOf(':');
            var dot = colon < 0 ? -1 : key.LastIndexOf('.'); // the type may be dotted (Ns.Type), the field is not
            if (colon < 0 || dot < 0) throw new SceneFileException(file, root.Path, SceneText.KeyName(key), "an override key looks like \"child/path:Component.field\"");
            var rel = key[..colon];
            // A dot before the colon belongs to the path, so "./Arm:Grip" (dot at 0, colon at 5)
            // has no field part and is refused below.
            if (dot < colon) dot = -1;
            if (dot < 0) throw new SceneFileException(file, root.Path, key, "an override key looks like \"child/path:Component.field\"");
            var typeName = key[(colon + 1)..dot];
            var field = key[(dot + 1)..];
            var target = rel is "" or "." ? root : root.FindChild(rel)
                ?? throw new SceneFileException(file, root.Path, key, $"no child '{rel}'");
            Component? comp = null;
            // The first match in component order is taken, so a second component of the same type
            // on this object cannot be addressed. Simple, full and old type names all match.
            foreach (var c in target.Components)
                if (SceneAliases.Names(c.GetType(), typeName)) { comp = c; break; }
            if (comp is null) throw new SceneFileException(file, target.Path, key, $"no component {typeName} on this object");
            // Joins the queue behind the template's own values, which is what lets it replace
            // them.
            QueueField(comp, target, field, value, file);
        }

        /// <summary>
        /// Assigns all values first and checks bindings second. Converting adds to _bindings but
        /// not to _pending, so neither list changes while it is being enumerated.
        /// </summary>
        public void Finish()
        {
            foreach (var p in _pending)
            {
                var t = p.Member is FieldInfo fi ? fi.FieldType : ((PropertyInfo)p.Member).PropertyType;
                var ctx = new ConvertContext(_scene, p.File, p.Base, p.FieldName, _bindings);
                var v = ValueConverter.Convert(p.Value, t, ctx);
                // Both bounds are allowed. The test is written as a negated range so that NaN, for
                // which every comparison is false, is refused too. Null, text and values that are
                // not IConvertible skip it.
                if (p.Member.GetCustomAttribute<SceneLimitAttribute>() is { } limit && v is IConvertible number and not string
                    && Convert.ToDouble(number, CultureInfo.InvariantCulture) is var d && !(d >= limit.Min && d <= limit.Max))
                    throw new SceneFileException(p.File, p.Base.Path, p.FieldName, $"{d.ToString(CultureInfo.InvariantCulture)} is beyond the limit ({limit.Min.ToString(CultureInfo.InvariantCulture)} to {limit.Max.ToString(CultureInfo.InvariantCulture)})");
                try
                {
                    if (p.Member is FieldInfo f) f.SetValue(p.Target, v);
                    else ((PropertyInfo)p.Member).SetValue(p.Target, v);
                }
                catch (Exception e) when (e is ArgumentException or TargetInvocationException)
                {
                    // A property setter that throws is wrapped by reflection, so the inner message
                    // is the useful one.
                    throw new SceneFileException(p.File, p.Base.Path, p.FieldName, (e.InnerException ?? e).Message);
                }
            }
            // Includes bindings inside lists and nested values, and those whose field was later
            // assigned again by an override.
            foreach (var (b, file, obj, field) in _bindings)
            {
                // Tested before the target, so even an unbound slot needs a method name. The text
                // "/Door:" passes the converter with an empty method and ends here.
                if (b.Method.Length == 0) throw new SceneFileException(file, obj.Path, field, "a binding needs a method name");
                if (b.Target is null) continue; // an unbound slot
                if (b.Resolve() is null)
                    throw new SceneFileException(file, obj.Path, field, $"no component on {b.Target.Path} has a public method '{b.Method}' without arguments");
            }
        }
    }

    // ====================================================================== values

    internal sealed record ConvertContext(Scene Scene, string File, SceneObject Base, string Field, List<(MethodBinding, string, SceneObject, string)> Bindings)
    {
        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "throw
        /// ctx.Error(...)" inside expressions.
        /// </summary>
        public SceneFileException Error(string problem) => new(File, Base.Path, Field, problem);
    }

    internal static class ValueConverter
    {
        /// <summary>
        /// Picks the conversion from the declared type, not from the JSON, and does not coerce: the
        /// text "1" is not a number. Case order matters: components and MethodBinding must come
        /// before the general nested-value case, which could otherwise build a new instance where a
        /// reference or a checked binding is meant.
        /// </summary>
        public static object? Convert(JsonElement v, Type t, ConvertContext ctx)
        {
            // Registered parsers come first, so one registered for a type handled below takes its
            // place.
            if (SceneValueParsers.TryGet(t, out var custom))
            {
                if (v.ValueKind == JsonValueKind.Null) return null;
                // The listed exceptions gain the file, object and field; a SceneFileException
                // passes through with the location it already has.
                try { return custom(v); }
                catch (Exception e) when (e is not SceneFileException && e is FormatException or InvalidOperationException or ArgumentException or KeyNotFoundException or IOException or OverflowException)
                { throw ctx.Error(e.Message); }
            }
            var nullable = Nullable.GetUnderlyingType(t);
            if (nullable is not null) return v.ValueKind == JsonValueKind.Null ? null : Convert(v, nullable, ctx);

            if (t == typeof(bool)) return v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw ctx.Error("expected true or false") };
            if (t == typeof(int)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw ctx.Error("expected a whole number");
            if (t == typeof(long)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l) ? l : throw ctx.Error("expected a whole number");
            // Read as a double and range-checked before the cast, because 1e39 would otherwise
            // become infinity as a float.
            if (t == typeof(float)) return v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var fd) && Math.Abs(fd) <= float.MaxValue ? (float)fd : throw ctx.Error("expected a number (within the range of a float)");
            if (t == typeof(double)) return v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var dd) && double.IsFinite(dd) ? dd : throw ctx.Error("expected a number");
            if (t == typeof(string)) return v.ValueKind switch { JsonValueKind.String => v.GetString(), JsonValueKind.Null => null, _ => throw ctx.Error("expected a text") };
            if (t.IsEnum)
            {
                // Enum.TryParse also accepts numeric text, so IsDefined is needed to refuse a
                // number that no member has.
                if (v.ValueKind == JsonValueKind.String && Enum.TryParse(t, v.GetString(), ignoreCase: false, out var ev) && Enum.IsDefined(t, ev!)) return ev;
                throw ctx.Error($"expected one of {string.Join(", ", Enum.GetNames(t))}");
            }
            if (t == typeof(Vector2)) { var a = Numbers(v, 2, 2, ctx); return new Vector2(a[0], a[1]); }
            if (t == typeof(Vector3)) { var a = Numbers(v, 3, 3, ctx); return new Vector3(a[0], a[1], a[2]); }
            if (t == typeof(Vector4)) { var a = Numbers(v, 4, 4, ctx); return new Vector4(a[0], a[1], a[2], a[3]); }
            if (t == typeof(Quaternion)) { var a = Numbers(v, 3, 3, ctx); return MathEx.Euler(a[0], a[1], a[2]); }
            if (t == typeof(Color))
            {
                if (v.ValueKind == JsonValueKind.String) return Color.TryParseHex(v.GetString()!, out var c) ? c : throw ctx.Error("expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
                var a = Numbers(v, 3, 4, ctx);
                return new Color(a[0], a[1], a[2], a.Length > 3 ? a[3] : 1f);
            }
            if (t == typeof(SceneObject)) return v.ValueKind == JsonValueKind.Null ? null : ResolveObject(v, ctx);
            // Such a field holds a reference to an existing component. An interface from a
            // registered assembly works as well, and then any component implementing it fits.
            if (typeof(Component).IsAssignableFrom(t) || (t.IsInterface && ComponentRegistry.IsOwnType(t)))
            {
                if (v.ValueKind == JsonValueKind.Null) return null;
                if (v.ValueKind != JsonValueKind.String) throw ctx.Error("expected a path to an object with that component");
                var s = v.GetString()!;
                // "/Door#Lock" splits at 5 into the path "/Door" and the type "Lock", which
                // chooses among several fitting components. Without "#", the first one that fits
                // the field's type is taken.
                var hash = s.IndexOf('#');
                var obj = ResolvePath(hash < 0 ? s : s[..hash], ctx);
                var typeName = hash < 0 ? null : s[(hash + 1)..];
                foreach (var c in obj.Components)
                    if (t.IsInstanceOfType(c) && (typeName is null || SceneAliases.Names(c.GetType(), typeName))) return c;
                throw ctx.Error($"'{obj.Path}' has no {typeName ?? t.Name} component");
            }
            if (t == typeof(MethodBinding))
            {
                if (v.ValueKind == JsonValueKind.Null) return null;
                MethodBinding b;
                if (v.ValueKind == JsonValueKind.String)
                {
                    var s = v.GetString()!;
                    var colon = s.LastIndexOf(':');
                    // Refuses both a missing colon (-1) and an empty path (0). "/UI/Menu:Close"
                    // splits at 8.
                    if (colon <= 0) throw ctx.Error("a binding looks like \"/Object/Path:Method\"");
                    b = new MethodBinding(ResolvePath(s[..colon], ctx), s[(colon + 1)..]);
                }
                else b = (MethodBinding)BuildPlain(v, t, ctx);
                // Done after either form has been read, so old method names work in both. Whether
                // the method exists is checked at the end of Finish.
                b.Method = SceneAliases.MethodName(b.Method);
                ctx.Bindings.Add((b, ctx.File, ctx.Base, ctx.Field));
                return b;
            }
            if (t.IsArray)
            {
                var et = t.GetElementType()!;
                if (v.ValueKind != JsonValueKind.Array) throw ctx.Error("expected an array");
                var arr = Array.CreateInstance(et, v.GetArrayLength());
                var k = 0;
                // Arguments are evaluated left to right, so the error label and the array index
                // both use k before it is incremented.
                foreach (var x in v.EnumerateArray()) arr.SetValue(Convert(x, et, ctx with { Field = $"{ctx.Field}[{k}]" }), k++);
                return arr;
            }
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                var et = t.GetGenericArguments()[0];
                if (v.ValueKind != JsonValueKind.Array) throw ctx.Error("expected an array");
                var list = (IList)Activator.CreateInstance(t)!;
                var k = 0;
                foreach (var x in v.EnumerateArray()) list.Add(Convert(x, et, ctx with { Field = $"{ctx.Field}[{k++}]" }));
                return list;
            }
            // The last resort: a struct, or a class with a public parameterless constructor, from
            // a registered assembly. Null is accepted only for a class.
            if (ComponentRegistry.IsOwnType(t) && !t.IsAbstract && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null))
            {
                if (v.ValueKind == JsonValueKind.Null && !t.IsValueType) return null;
                return BuildPlain(v, t, ctx);
            }
            throw ctx.Error($"a scene file cannot set a value of type {t.Name}");
        }

        /// <summary>
        /// Creates the value and fills it member by member, calling Convert again for each, so
        /// nesting can go on. Members the file leaves out keep what the constructor gave them.
        /// </summary>
        private static object BuildPlain(JsonElement v, Type t, ConvertContext ctx)
        {
            if (v.ValueKind != JsonValueKind.Object) throw ctx.Error($"expected an object with the fields of {t.Name}");
            // Kept as object on purpose: a struct stays in this one box, and SetValue writes into
            // it. Unboxing it to a local would send the writes to a copy.
            var inst = Activator.CreateInstance(t)!;
            foreach (var p in v.EnumerateObject())
            {
                var m = Builder.FindMember(t, p.Name) ?? throw ctx.Error($"unknown field '{SceneText.KeyName(p.Name)}' of {t.Name}");
                var mt = m is FieldInfo fi ? fi.FieldType : ((PropertyInfo)m).PropertyType;
                var val = Convert(p.Value, mt, ctx with { Field = $"{ctx.Field}.{p.Name}" });
                if (m is FieldInfo f) f.SetValue(inst, val); else ((PropertyInfo)m).SetValue(inst, val);
            }
            return inst;
        }

        /// <summary>
        /// The kind is tested before the length because GetArrayLength throws on anything but an
        /// array. The result is as long as the input, which is how the colour case tells 3 numbers
        /// from 4.
        /// </summary>
        private static float[] Numbers(JsonElement v, int min, int max, ConvertContext ctx)
        {
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < min || v.GetArrayLength() > max)
                throw ctx.Error(min == max ? $"expected an array of {min} numbers" : $"expected an array of {min} to {max} numbers");
            var a = new float[v.GetArrayLength()];
            var i = 0;
            foreach (var x in v.EnumerateArray())
            {
                // The negated comparison also refuses infinity, which TryGetDouble can return for
                // a huge literal, as well as NaN.
                if (x.ValueKind != JsonValueKind.Number || !x.TryGetDouble(out var d) || !(Math.Abs(d) <= float.MaxValue)) throw ctx.Error("expected numbers (within the range of a float)");
                a[i++] = (float)d;
            }
            return a;
        }

        private static SceneObject ResolveObject(JsonElement v, ConvertContext ctx)
        {
            if (v.ValueKind != JsonValueKind.String) throw ctx.Error("expected a path to an object");
            return ResolvePath(v.GetString()!, ctx);
        }

        /// <summary>"/A/B" from the scene root; "./X" or "../X" from the object that holds the field; "." is that object.</summary>
        public static SceneObject ResolvePath(string path, ConvertContext ctx)
        {
            SceneObject? found;
            // Inactive objects are found too, so a reference can point at something that starts
            // switched off.
            if (path.StartsWith('/')) found = ctx.Scene.Find(path, includeInactive: true);
            else
            {
                found = ctx.Base;
                // Empty parts are dropped, so "A//B" equals "A/B" and an empty path gives the base
                // object itself. From /Room/Lamp, "../Door" steps to Room and then to its child
                // Door.
                foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
                {
                    // Going above a root or naming a missing child gives null; stopping here
                    // avoids using it and leads to the error below.
                    if (found is null) break;
                    found = part switch { "." => found, ".." => found.Parent, _ => found.FindChild(part) };
                }
            }
            return found ?? throw ctx.Error($"reference '{path}' points nowhere");
        }
    }
}
