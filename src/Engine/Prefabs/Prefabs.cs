/*
 * Turns parsed prefab documents into live GameObject trees by reflection. Instantiate and
 * LoadScene go through the same phases: Build makes the nodes and their dormant components and
 * queues each component with its JSON in a pending list, Fill then works through that list, and
 * finally the active flags are settled and the tree is woken. Fill has to wait for the whole tree
 * because "@" references and event handlers are searched for among nodes that Build may not have
 * attached yet. Fill hands each property to SetMember, which finds the member through Access and
 * its value through Convert. The type and member lookups are kept in static dictionaries without
 * locking, so calls must not overlap on different threads.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace MergeDefense.Engine;

/// <summary>
/// Builds objects from prefab documents. The whole tree is made first, with its behaviours dormant; then component
/// fields are filled by name (numbers, texts, enums, vectors, colours "#rrggbb[aa]", sprites by name, node references
/// "@path" relative to the component's node, handlers "onClick": "Method"); then the behaviours wake in hierarchy order.
/// A field that cannot be set is an error line naming the document, node and field; the rest of the object still builds.
/// </summary>
public static class Prefabs
{
    /// <summary>
    /// Keyed by the bare class name, case-sensitive. A failed search is stored as null, but
    /// FindComponentType does not accept null as an answer and searches again, so a type from an
    /// assembly loaded later can still be found.
    /// </summary>
    private static readonly Dictionary<string, Type?> TypeCache = new(StringComparer.Ordinal);

    /// <summary>How many prefab instances were built so far (the benchmark checks that play reuses them).</summary>
    public static long InstantiateCount { get; private set; }

    /// <summary>Turns a sprite name into a sprite; the game sets it to its sprite pool.</summary>
    public static Func<string, Sprite?>? SpriteResolver { get; set; }

    /// <summary>Builds an instance of <paramref name="template"/> under <paramref name="parent"/> (none: a scene root).</summary>
    public static GameObject Instantiate(PrefabTemplate template, Transform? parent = null)
    {
        // Counted before the build starts, so a build that throws is counted too. LoadScene does
        // not touch this number.
        InstantiateCount++;
        // Filled by Build in hierarchy order: a node's own components first, then those of its
        // children, depth first.
        var pending = new List<(Component C, JsonElement Spec, GameObject Owner)>();
        // The parent's kind is passed in because a root with neither "rect" nor "transform" takes
        // after the parent it is about to get.
        var root = Build(template, template.Root, parent is RectTransform, pending, template.Name);
        // Clone relies on this link. Build does not set it, so the inner nodes get none from here.
        root.Source = template;
        if (parent != null)
        {
            // Must come before Fill: the handler search climbs through parents, and this lets it
            // go past the prefab's root into the object it is placed under.
            root.transform.SetParentSilently(parent);
        }

        foreach (var (c, spec, owner) in pending)
        {
            Fill(template, c, spec, owner);
        }

        // Parents and active states were set through silent calls so far, so the flags are brought
        // up to date once for the finished tree, before a behaviour can wake and read them.
        root.RecomputeActiveFlagsSilently();
        root.WakeTree();
        return root;
    }

    /// <summary>Builds a fresh copy of an object made from a prefab (the pools clone this way); none for objects made in code.</summary>
    public static GameObject? Clone(GameObject original, Transform? parent = null)
    {
        // Rebuilds from the document instead of copying the object, so changes made to the
        // original since it was built are not carried over.
        return original.Source is PrefabTemplate t ? Instantiate(t, parent) : null;
    }

    /// <summary>Builds each child of a scene document's root node as a scene root object, in order.</summary>
    public static List<GameObject> LoadScene(PrefabTemplate scene)
    {
        // The scene's root node is only a container: its name serves error lines, while its own
        // components and transform are not built. Without a "children" array the result is an
        // empty list.
        var made = new List<GameObject>();
        if (scene.Root.TryGetProperty("children", out var kids) && kids.ValueKind == JsonValueKind.Array)
        {
            // One list for all the roots, so every component in the scene is filled before the
            // first behaviour wakes.
            var pending = new List<(Component C, JsonElement Spec, GameObject Owner)>();
            foreach (var k in kids.EnumerateArray())
            {
                // There is no parent to take after, so a scene root is a rect node only if it has
                // a "rect" object itself.
                made.Add(Build(scene, k, false, pending, scene.Name));
            }

            foreach (var (c, spec, owner) in pending)
            {
                Fill(scene, c, spec, owner);
            }

            // Kept apart from the waking loop below so that a behaviour waking in the first root
            // already finds the flags of the later roots settled.
            foreach (var m in made)
            {
                m.RecomputeActiveFlagsSilently();
            }

            foreach (var m in made)
            {
                m.WakeTree();
            }
        }

        return made;
    }

    /// <summary>Finds a component type by its class name among the loaded assemblies.</summary>
    public static Type? FindComponentType(string name)
    {
        // A cached null counts as not found yet and leads to a new search.
        if (TypeCache.TryGetValue(name, out var t) && t != null)
        {
            return t;
        }

        t = null;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic)
            {
                continue;
            }

            Type[] types;
            try
            {
                types = asm.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                // When some types of an assembly cannot load, the exception still carries those
                // that did, with null in the places of the others. Dropping the nulls keeps the
                // loadable components usable.
                types = e.Types.Where(x => x != null).ToArray()!;
            }

            foreach (var x in types)
            {
                // The name is compared without its namespace and with exact case. If two component
                // classes share a name, the first one met in assembly order is taken.
                if (x.Name == name && typeof(Component).IsAssignableFrom(x) && !x.IsAbstract)
                {
                    t = x;
                    break;
                }
            }

            if (t != null)
            {
                break;
            }
        }

        TypeCache[name] = t;
        return t;
    }

    /// <summary>
    /// Makes one node and, by recursion, everything below it, without filling or waking a
    /// component. The path serves error lines only and grows with the depth, as in
    /// "Menu/Panel/Close".
    /// </summary>
    private static GameObject Build(PrefabTemplate doc, JsonElement node, bool parentIsRect, List<(Component, JsonElement, GameObject)> pending, string path)
    {
        string name = node.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "GameObject";
        bool hasRect = node.TryGetProperty("rect", out var rectSpec) && rectSpec.ValueKind == JsonValueKind.Object;
        bool hasTransform = node.TryGetProperty("transform", out var trSpec) && trSpec.ValueKind == JsonValueKind.Object;
        // A "rect" object decides first, then a "transform" object makes a plain node, and with
        // neither the node follows its parent. Under a rect parent, {"name":"A"} becomes a rect
        // node, but adding "transform":{} makes it plain.
        bool rect = hasRect || (!hasTransform && parentIsRect);
        var go = new GameObject(name, rect);
        // Only a literal false switches the node off; a missing or different value leaves it as
        // constructed.
        if (node.TryGetProperty("active", out var a) && a.ValueKind == JsonValueKind.False)
        {
            go.SetActiveSelfSilently(false);
        }

        if (node.TryGetProperty("tag", out var tag) && tag.ValueKind == JsonValueKind.String)
        {
            go.tag = tag.GetString()!;
        }

        // A missing or malformed entry leaves the constructed value in place without an error
        // line, unlike component fields, whose failures are logged. If a node has both "rect" and
        // "transform", the rect is the one read.
        if (hasRect && go.transform is RectTransform rt)
        {
            if (TryVec2(rectSpec, "anchorMin", out var v))
            {
                rt.anchorMin = v;
            }

            if (TryVec2(rectSpec, "anchorMax", out v))
            {
                rt.anchorMax = v;
            }

            if (TryVec2(rectSpec, "pivot", out v))
            {
                rt.pivot = v;
            }

            if (TryVec2(rectSpec, "position", out v))
            {
                rt.anchoredPosition = v;
            }

            if (TryVec2(rectSpec, "size", out v))
            {
                rt.sizeDelta = v;
            }

            if (TryVec3(rectSpec, "rotation", out var r3))
            {
                rt.localEulerAngles = r3;
            }

            if (TryVec3(rectSpec, "scale", out r3))
            {
                rt.localScale = r3;
            }
        }
        else if (hasTransform)
        {
            if (TryVec3(trSpec, "position", out var p))
            {
                go.transform.localPosition = p;
            }

            if (TryVec3(trSpec, "rotation", out p))
            {
                go.transform.localEulerAngles = p;
            }

            if (TryVec3(trSpec, "scale", out p))
            {
                go.transform.localScale = p;
            }
        }

        if (node.TryGetProperty("components", out var comps) && comps.ValueKind == JsonValueKind.Array)
        {
            foreach (var spec in comps.EnumerateArray())
            {
                if (spec.ValueKind != JsonValueKind.Object || !spec.TryGetProperty("type", out var tn) || tn.ValueKind != JsonValueKind.String)
                {
                    Log.Error(doc.Source + ": " + path + ": a component without a \"type\"");
                    continue;
                }

                var type = FindComponentType(tn.GetString()!);
                // Transform types are refused because the node already received its transform from
                // the constructor above.
                if (type == null || typeof(Transform).IsAssignableFrom(type))
                {
                    Log.Error(doc.Source + ": " + path + ": unknown component type " + tn.GetString());
                    continue;
                }

                Component c;
                // A type without a public parameterless constructor, or one whose constructor
                // throws, costs only this component; the node and its other components are still
                // built.
                try
                {
                    c = (Component)Activator.CreateInstance(type)!;
                }
                catch (Exception e)
                {
                    Log.Error(doc.Source + ": " + path + ": cannot create " + type.Name + ": " + e.Message);
                    continue;
                }

                // Attached now so that references from other nodes can find it with GetComponent,
                // while its fields wait for Fill.
                go.AddComponentDormant(c);
                pending.Add((c, spec, go));
            }
        }

        if (node.TryGetProperty("children", out var kids) && kids.ValueKind == JsonValueKind.Array)
        {
            foreach (var k in kids.EnumerateArray())
            {
                if (k.ValueKind != JsonValueKind.Object)
                {
                    continue;
                }

                // The "?" appears only in error paths; the node itself is named "GameObject" by
                // the recursive call.
                string childName = k.TryGetProperty("name", out var cn) && cn.ValueKind == JsonValueKind.String ? cn.GetString()! : "?";
                // Passes on the kind this node ended up with, not the one its parent had, so a
                // plain node in between stops the rect kind from being inherited further down.
                var child = Build(doc, k, rect, pending, path + "/" + childName);
                // The child joins its parent only after its own subtree is complete, so during
                // Build a node cannot yet reach its ancestors.
                child.transform.SetParentSilently(go.transform);
            }
        }

        return go;
    }

    /// <summary>
    /// Sets the properties in document order, each on its own, so a failure in one does not stop
    /// the next. If a plain field is written twice, the later value stays.
    /// </summary>
    private static void Fill(PrefabTemplate doc, Component c, JsonElement spec, GameObject owner)
    {
        var type = c.GetType();
        foreach (var prop in spec.EnumerateObject())
        {
            // Already used by Build to choose the class.
            if (prop.Name == "type")
            {
                continue;
            }

            var where = new Where(doc, owner, type, prop.Name);
            try
            {
                SetMember(c, type, prop.Name, prop.Value, owner, where);
            }
            catch (Exception e)
            {
                Log.Error(where + ": " + e.Message);
            }
        }
    }

    // what reflection finds for a member of a component type, looked up once per (type, name)
    private sealed class MemberAccess
    {
        /// <summary>
        /// The declared type, which Convert aims for.
        /// </summary>
        public Type MemberType = null!;
        public FieldInfo? Field;
        public PropertyInfo? Property;
        /// <summary>
        /// Set only if the member's type has AddListener(Action); SetMember takes this as the sign
        /// of an event object.
        /// </summary>
        public MethodInfo? AddListener;

        public void Set(object target, object? value)
        {
            // Access fills exactly one of Field and Property, so the else branches here and in Get
            // may rely on Property.
            if (Field != null)
            {
                Field.SetValue(target, value);
            }
            else if (Property!.CanWrite)
            {
                // A property without a setter is passed over without an error line.
                Property.SetValue(target, value);
            }
        }

        public object? Get(object target) => Field != null ? Field.GetValue(target) : Property!.GetValue(target);
    }

    /// <summary>
    /// Unknown members are stored as null and, unlike in TypeCache, that null is a final answer,
    /// since a loaded type's members do not change. SetMember still logs the error each time.
    /// </summary>
    private static readonly Dictionary<(Type, string), MemberAccess?> Members = new();

    /// <summary>
    /// Looks for a public instance field first, then a property, both with exact case and including
    /// inherited ones.
    /// </summary>
    private static MemberAccess? Access(Type type, string member)
    {
        if (Members.TryGetValue((type, member), out var found))
        {
            return found;
        }

        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        MemberAccess? access = null;
        var field = type.GetField(member, flags);
        if (field != null)
        {
            access = new MemberAccess { MemberType = field.FieldType, Field = field };
        }
        else
        {
            var prop = type.GetProperty(member, flags);

            // "type" names the component in a document, so a component's own "type" member is written "<kind>Type"
            if (prop == null && member.EndsWith("Type", StringComparison.Ordinal) && member.Length > 4)
            {
                // For example "imageType" reaches the property "type" if the class has no
                // "imageType" of its own. The part before "Type" is not checked, and the bare name
                // "Type" is excluded by the length test.
                prop = type.GetProperty("type", flags);
            }

            if (prop != null)
            {
                access = new MemberAccess { MemberType = prop.PropertyType, Property = prop };
            }
        }

        if (access != null)
        {
            // The parameter must be exactly Action, so an event whose listeners take arguments is
            // not matched and goes the way of an ordinary value.
            access.AddListener = access.MemberType.GetMethod("AddListener", new[] { typeof(Action) });
        }

        Members[(type, member)] = access;
        return access;
    }

    /// <summary>
    /// Either binds an event handler or converts and stores a value. Lookup failures are logged
    /// here; conversion failures are thrown for Fill to log.
    /// </summary>
    private static void SetMember(Component c, Type type, string member, JsonElement value, GameObject owner, Where where)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        var access = Access(type, member);
        if (access == null)
        {
            Log.Error(where + ": no such field");
            return;
        }

        Type memberType = access.MemberType;

        // an event object with AddListener: bind the named handler of the node or one of its ancestors
        var addListener = access.AddListener;
        // A value that is not a string falls through to Convert, even on an event member.
        if (addListener != null && value.ValueKind == JsonValueKind.String)
        {
            string handler = value.GetString()!;
            var target = FindHandler(owner, handler, out var method);
            if (target == null || method == null)
            {
                Log.Error(where + ": no component on the node or its parents has a public method " + handler + "()");
                return;
            }

            // An event object the component already made is kept and gets one more listener; only
            // a missing one is created and stored.
            var evt = access.Get(c);
            if (evt == null)
            {
                evt = Activator.CreateInstance(memberType);
                access.Set(c, evt);
            }

            // The delegate is tied to the component that was found, so the call reaches that
            // instance and not the component that owns the event.
            addListener.Invoke(evt, new object[] { (Action)Delegate.CreateDelegate(typeof(Action), target, method) });
            // Components may offer a writable text property or a field of this name to remember
            // the handler; those with neither are left alone.
            var nameMember = type.GetProperty("handlerName", flags);
            if (nameMember != null && nameMember.CanWrite && nameMember.PropertyType == typeof(string))
            {
                nameMember.SetValue(c, handler);
            }
            else
            {
                type.GetField("handlerName", flags)?.SetValue(c, handler);
            }

            return;
        }

        // Null leaves a vector, colour or other struct member at its present value. This covers
        // nullable members too, as Nullable is itself a struct. Numbers, booleans and enums go on
        // to Convert, which rejects null for them.
        if (memberType.IsValueType && !memberType.IsPrimitive && !memberType.IsEnum && value.ValueKind == JsonValueKind.Null)
        {
            return;
        }

        access.Set(c, Convert(value, memberType, owner, where));
    }

    /// <summary>
    /// Returns the value, boxed if need be, for reflection to store, and throws when the JSON does
    /// not fit. Since SetMember stores only after this returns, a failed conversion leaves the
    /// member unchanged.
    /// </summary>
    private static object? Convert(JsonElement v, Type t, GameObject owner, Where where)
    {
        var nullable = Nullable.GetUnderlyingType(t);
        if (nullable != null)
        {
            // Null arrives here from array and list elements; for a plain member SetMember has
            // already returned.
            return v.ValueKind == JsonValueKind.Null ? null : Convert(v, nullable, owner, where);
        }

        if (t == typeof(string))
        {
            // Null becomes an empty text, and a number, boolean or array keeps its spelling in the
            // document, so 1.50 gives "1.50".
            return v.ValueKind switch
            {
                JsonValueKind.String => v.GetString(),
                JsonValueKind.Null => string.Empty,
                _ => v.GetRawText(),
            };
        }

        if (t == typeof(bool))
        {
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                JsonValueKind.Number => v.GetDouble() != 0,
                _ => throw new FormatException("expected true or false"),
            };
        }

        if (t == typeof(float))
        {
            return (float)Number(v);
        }

        if (t == typeof(double))
        {
            return Number(v);
        }

        if (t == typeof(int))
        {
            // Halves round to the even neighbour: 2.5 gives 2 and 3.5 gives 4. A result outside
            // the int range throws instead of wrapping, and Fill logs it.
            return checked((int)Math.Round(Number(v)));
        }

        if (t == typeof(long))
        {
            return checked((long)Math.Round(Number(v)));
        }

        if (t.IsEnum)
        {
            // Names match in any letter case.
            if (v.ValueKind == JsonValueKind.String && Enum.TryParse(t, v.GetString(), true, out var e))
            {
                return e;
            }

            if (v.ValueKind == JsonValueKind.Number)
            {
                // The number is not compared with the defined members, but it must be a whole
                // number within int range.
                return Enum.ToObject(t, v.GetInt32());
            }

            throw new FormatException("not a value of " + t.Name);
        }

        if (t == typeof(Vector2))
        {
            Span<float> a = stackalloc float[2];
            ReadFloats(v, a);
            return new Vector2(a[0], a[1]);
        }

        if (t == typeof(Vector3))
        {
            Span<float> a = stackalloc float[3];
            ReadFloats(v, a);
            return new Vector3(a[0], a[1], a[2]);
        }

        if (t == typeof(Vector4))
        {
            var a = Floats(v, 4);
            return new Vector4(a[0], a[1], a[2], a[3]);
        }

        if (t == typeof(Quaternion))
        {
            // Takes three Euler angles, not the four quaternion components; further elements are
            // ignored.
            var a = Floats(v, 3);
            return MathEx.Euler(a[0], a[1], a[2]);
        }

        if (t == typeof(Color))
        {
            if (v.ValueKind == JsonValueKind.String && Color.TryParseHtml(v.GetString(), out var col))
            {
                return col;
            }

            if (v.ValueKind == JsonValueKind.Array)
            {
                // Three numbers get an alpha of 1, so [1, 0.5, 0] is opaque. Fewer than three make
                // Floats throw.
                var a = v.GetArrayLength() >= 4 ? Floats(v, 4) : Floats(v, 3).Append(1f).ToArray();
                return new Color(a[0], a[1], a[2], a[3]);
            }

            throw new FormatException("expected a colour \"#rrggbb\" or \"#rrggbbaa\"");
        }

        if (t == typeof(Sprite))
        {
            // Null or an empty name means no sprite on purpose, so nothing is logged.
            if (v.ValueKind == JsonValueKind.Null || (v.ValueKind == JsonValueKind.String && v.GetString()!.Length == 0))
            {
                return null;
            }

            string spriteName = v.GetString() ?? string.Empty;
            // With no resolver set, every name ends up as not found. That is logged here, and the
            // member is set to null, not left as it was.
            var s = SpriteResolver?.Invoke(spriteName);
            if (s == null)
            {
                Log.Error(where + ": no sprite " + spriteName);
            }

            return s;
        }

        if (t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t))
        {
            if (v.ValueKind == JsonValueKind.Null)
            {
                return null;
            }

            string r = v.GetString() ?? string.Empty;
            if (!r.StartsWith('@'))
            {
                throw new FormatException("a reference must begin with @");
            }

            var node = Resolve(owner.transform, r[1..]);
            if (node == null)
            {
                throw new FormatException("no node " + r);
            }

            if (t == typeof(GameObject))
            {
                return node.gameObject;
            }

            var comp = node.gameObject.GetComponent(t);
            if (comp == null)
            {
                throw new FormatException("node " + r + " has no " + t.Name);
            }

            return comp;
        }

        if (t.IsArray && v.ValueKind == JsonValueKind.Array)
        {
            var et = t.GetElementType()!;
            // One bad element throws and drops the whole array, so [1, "x"] for an int[] leaves
            // the field as it was.
            var arr = Array.CreateInstance(et, v.GetArrayLength());
            int i = 0;
            foreach (var x in v.EnumerateArray())
            {
                arr.SetValue(Convert(x, et, owner, where), i++);
            }

            return arr;
        }

        // Only List<T> itself matches, not its interfaces or subclasses. The elements go in
        // through the non-generic IList because T is known only at run time.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && v.ValueKind == JsonValueKind.Array)
        {
            var et = t.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(t)!;
            foreach (var x in v.EnumerateArray())
            {
                list.Add(Convert(x, et, owner, where));
            }

            return list;
        }

        // Also reached by supported containers with the wrong JSON, such as null for an array or
        // list.
        throw new FormatException("cannot set a field of type " + t.Name + " from a document");
    }

    private static Transform? Resolve(Transform from, string path)
    {
        if (path.Length == 0 || path == ".")
        {
            return from;
        }

        return from.Find(path);
    }

    /// <summary>
    /// The nearest node wins, and within a node the first component in order. Only a public void
    /// method without parameters counts, so an overload that takes arguments is passed over.
    /// </summary>
    private static object? FindHandler(GameObject owner, string handler, out MethodInfo? method)
    {
        for (var t = owner.transform; t != null; t = t.Parent)
        {
            foreach (var comp in t.gameObject.Components)
            {
                var m = comp.GetType().GetMethod(handler, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
                if (m != null && m.ReturnType == typeof(void))
                {
                    method = m;
                    return comp;
                }
            }
        }

        method = null;
        return null;
    }

    /// <summary>
    /// Accepts numbers written as text too. The invariant culture makes "1.5" read the same on a
    /// machine that uses a decimal comma, and "1,000" is refused because thousands separators are
    /// not allowed.
    /// </summary>
    private static double Number(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Number)
        {
            return v.GetDouble();
        }

        if (v.ValueKind == JsonValueKind.String && double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d))
        {
            return d;
        }

        throw new FormatException("expected a number");
    }

    /// <summary>
    /// The span's length says how many numbers are needed: fewer throw, extra ones are ignored.
    /// </summary>
    private static void ReadFloats(JsonElement v, Span<float> into)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < into.Length)
        {
            throw new FormatException("expected " + into.Length + " numbers");
        }

        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            if (i == into.Length)
            {
                break;
            }

            into[i++] = (float)Number(x);
        }
    }

    /// <summary>
    /// Follows the same rules as ReadFloats but returns an array, which the colour case needs in
    /// order to append an alpha.
    /// </summary>
    private static float[] Floats(JsonElement v, int n)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < n)
        {
            throw new FormatException("expected " + n + " numbers");
        }

        var a = new float[n];
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            if (i == n)
            {
                break;
            }

            a[i++] = (float)Number(x);
        }

        return a;
    }

    /// <summary>
    /// Reports a missing or unusable vector as false instead of throwing, so Build can keep the
    /// node's own value.
    /// </summary>
    private static bool TryVec2(JsonElement o, string name, out Vector2 v)
    {
        v = default;
        if (!o.TryGetProperty(name, out var e) || e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < 2)
        {
            return false;
        }

        // The length check does not look at the elements, so [1, "a"] fails only here. The result
        // is assigned after both numbers are read and stays at zero in that case.
        try
        {
            Span<float> a = stackalloc float[2];
            ReadFloats(e, a);
            v = new Vector2(a[0], a[1]);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>
    /// Needs all three numbers: [1, 2] gives false and is not padded with a zero.
    /// </summary>
    private static bool TryVec3(JsonElement o, string name, out Vector3 v)
    {
        v = default;
        if (!o.TryGetProperty(name, out var e) || e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < 3)
        {
            return false;
        }

        try
        {
            Span<float> a = stackalloc float[3];
            ReadFloats(e, a);
            v = new Vector3(a[0], a[1], a[2]);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    // the place of a field, spelled out only when an error line needs it
    private readonly record struct Where(PrefabTemplate Doc, GameObject Owner, Type Type, string Member)
    {
        /// <summary>
        /// Gives a line such as "menu.json: Root/Panel: Label.size".
        /// </summary>
        public override string ToString() => Doc.Source + ": " + PathOf(Owner) + ": " + Type.Name + "." + Member;
    }

    /// <summary>
    /// Climbs to the topmost ancestor, so the path includes objects above the prefab. Names are
    /// gathered from the node upwards and therefore reversed.
    /// </summary>
    private static string PathOf(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.transform; t != null; t = t.Parent)
        {
            parts.Add(t.gameObject.name);
        }

        parts.Reverse();
        return string.Join('/', parts);
    }
}
