/*
 * Compiles the component fields of a prefab document into plans, so the JSON is read once and a
 * new instance only has the results applied. FieldCompiler.Compile turns one field into a
 * FieldPlan, and its Apply later sets the member on a fresh component, where needed through a
 * ValuePlan that is a constant or a lookup. Node and component numbers taken from plan.Nodes and
 * plan.Components while compiling are used on built.Objects and built.Made when applying, so both
 * pairs must keep the same order. The nodes and components of the tree must be in the plan before
 * a field is compiled. A faulty field does not stop compiling; its plan logs or throws when it is
 * applied.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;

namespace MergeDefense.Engine.Assets;

/// <summary>One field of a planned component: how it is set on each new instance.</summary>
internal abstract class FieldPlan(string member)
{
    /// <summary>
    /// The name as the document writes it, kept even when the component has no such member.
    /// </summary>
    public string Member { get; } = member;

    /// <summary>
    /// May throw: Assign lets the exceptions of evaluating and setting through, while Missing and
    /// Faulty only log. A caller that wants the remaining fields set must catch around each field.
    /// </summary>
    public abstract void Apply(in PrefabPlan.Built built, Component c, GameObject owner, Where where);
}

/// <summary>A value of a field, converted from the document once; what depends on the instance is left to <see cref="Evaluate"/>.</summary>
internal abstract class ValuePlan
{
    /// <summary>
    /// Runs for each instance, with owner as the start of relative lookups. A Constant hands the
    /// same object to all instances, so a mutable value needs a plan that makes a new one, as
    /// ArrayCopy does.
    /// </summary>
    public abstract object? Evaluate(in PrefabPlan.Built built, GameObject owner, Where where);
}

/// <summary>Turns the fields of a document into plans for one object tree.</summary>
internal sealed class FieldCompiler(PrefabPlan plan)
{
    /// <summary>
    /// Gives a plan for whatever the field holds; exceptions become a Faulty plan, so one bad field
    /// leaves its neighbours intact. The event case must come before the conversion, which would
    /// take the handler's name for a value of the event's type.
    /// </summary>
    public FieldPlan Compile(ComponentBinding binding, int node, PrefabField f)
    {
        try
        {
            var access = binding.Member(f.Name);
            if (access == null)
            {
                return new Missing(f.Name);
            }

            var v = f.Value;

            // an event object with AddListener: bind the named handler of the node or one of its ancestors
            if (access.AddListener != null && v.ValueKind == JsonValueKind.String)
            {
                string handler = v.GetString()!;
                var (target, method) = FindHandler(node, handler);
                return new Handler(f.Name, access, binding, handler, target, method);
            }

            var t = access.MemberType;
            // Nullable types pass this test too, so null for an "int?" field also leaves the
            // member alone. Null for a plain int or an enum goes on to the conversion and is
            // refused there; null for a class type is decided there.
            if (t.IsValueType && !t.IsPrimitive && !t.IsEnum && v.ValueKind == JsonValueKind.Null)
            {
                return new Skipped(f.Name);
            }

            return new Assign(f.Name, access, Value(v, t, node));
        }
        catch (Exception e)
        {
            // Faults of the value itself do not arrive here, because Value has already turned them
            // into a Fault plan; this catches what the member lookup throws.
            return new Faulty(f.Name, e.Message);
        }
    }

    // the first component from the node up to the tree's root with the method; -1 when the search must run per instance
    private (int Component, MethodInfo? Method) FindHandler(int node, string handler)
    {
        try
        {
            // The nearest node wins, and a negative Parent marks the root and ends the walk.
            for (int n = node; n >= 0; n = plan.Nodes[n].Parent)
            {
                // every object has a transform before its components
                if (ComponentBinding.Of(typeof(Transform)).Handler(handler) != null || ComponentBinding.Of(typeof(RectTransform)).Handler(handler) != null)
                {
                    // The returned number can only name an entry of plan.Components, so a
                    // transform's method is left to the search on the live object. Both transform
                    // types are tried whichever the node has; a needless hit costs only that
                    // search, while a missed one could let a later component win.
                    return (-1, null);
                }

                var p = plan.Nodes[n];
                // A node's components lie in one run: with FirstComponent 4 and ComponentCount 2
                // they are 4 and 5. The order matches the search on the instance, so both pick the
                // same component.
                for (int k = p.FirstComponent; k < p.FirstComponent + p.ComponentCount; k++)
                {
                    // A component without a binding is passed over.
                    if (plan.Components[k].Binding?.Handler(handler) is { } m)
                    {
                        return (k, m);
                    }
                }
            }
        }
        catch (AmbiguousMatchException)
        {
            // the per-instance search reports it
        }

        // Also reached when nothing in the tree has the method, since the instance may be placed
        // under a parent that does.
        return (-1, null);
    }

    /// <summary>
    /// Wraps each value by itself, so array and list items come through here too. One bad item
    /// becomes a Fault inside its array, and the whole field then fails when the array is
    /// evaluated.
    /// </summary>
    private ValuePlan Value(JsonElement v, Type t, int node)
    {
        try
        {
            return Convert(v, t, node);
        }
        catch (Exception e)
        {
            return new Fault(e.Message);
        }
    }

    /// <summary>
    /// Chooses by the member's type first and by the JSON kind second. Null for an array or a list
    /// matches neither collection case, falls through to Plain and is refused.
    /// </summary>
    private ValuePlan Convert(JsonElement v, Type t, int node)
    {
        var nullable = Nullable.GetUnderlyingType(t);
        if (nullable != null)
        {
            // Compile has already skipped null for a nullable field, so the null case here serves
            // the items of arrays and lists.
            return v.ValueKind == JsonValueKind.Null ? Constant.Null : Convert(v, nullable, node);
        }

        if (t == typeof(Sprite))
        {
            // Null and an empty text clear the sprite without a lookup, so no error is logged for
            // them.
            if (v.ValueKind == JsonValueKind.Null || (v.ValueKind == JsonValueKind.String && v.GetString()!.Length == 0))
            {
                return Constant.Null;
            }

            return new SpriteByName(v.GetString() ?? string.Empty);
        }

        if (t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t))
        {
            if (v.ValueKind == JsonValueKind.Null)
            {
                return Constant.Null;
            }

            string r = v.GetString() ?? string.Empty;
            // The text "@" alone is valid and means the node that holds the component.
            if (!r.StartsWith('@'))
            {
                throw new FormatException("a reference must begin with @");
            }

            return Reference(t, r, node);
        }

        if (t.IsArray && v.ValueKind == JsonValueKind.Array)
        {
            var et = t.GetElementType()!;
            var items = v.EnumerateArray().Select(x => Value(x, et, node)).ToArray();
            // Numbers in an int array are all constants, so the array is filled once and only
            // copied later. A named sprite or a node reference among the items forces building per
            // instance. An empty array counts as constant.
            if (items.All(x => x is Constant))
            {
                var arr = Array.CreateInstance(et, items.Length);
                for (int i = 0; i < items.Length; i++)
                {
                    arr.SetValue(((Constant)items[i]).Value, i);
                }

                return new ArrayCopy(arr);
            }

            return new ArrayOf(et, items);
        }

        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && v.ValueKind == JsonValueKind.Array)
        {
            var et = t.GetGenericArguments()[0];
            return new ListOf(t, v.EnumerateArray().Select(x => Value(x, et, node)).ToArray());
        }

        // This one boxed value or string goes to every instance, so Plain must only return values
        // that can be shared.
        return new Constant(Plain(v, t));
    }

    // walks the path the way Transform.Find does, as far as the tree's own nodes reach
    private ValuePlan Reference(Type t, string r, int node)
    {
        string path = r[1..];
        // Indices replace the live transforms here. From node 5 with parent 2, "@../Icon" steps to
        // 2 and then to the child of 2 named "Icon".
        int cur = node;
        if (path.Length > 0 && path != ".")
        {
            int start = 0;
            while (true)
            {
                int slash = path.IndexOf('/', start);
                // For "a/b" the first slash is at 1, giving "a" and start 2; then no slash is left
                // and the step is "b". Empty steps are ignored, so "a//b" leads to the same node.
                int end = slash < 0 ? path.Length : slash;
                var step = path.AsSpan(start, end - start);
                if (step.SequenceEqual(".."))
                {
                    cur = plan.Nodes[cur].Parent;
                    if (cur < 0)
                    {
                        // above the tree: only the instance's parents can tell
                        return new ReferenceAbove(t, r);
                    }
                }
                else if (step.Length > 0)
                {
                    cur = Child(cur, step);
                    if (cur < 0)
                    {
                        // Returned as a plan, so the missing node is reported when the field is
                        // applied.
                        return new Fault("no node " + r);
                    }
                }

                if (slash < 0)
                {
                    break;
                }

                start = slash + 1;
            }
        }

        // Only the node is settled here; whether it has the wanted component is checked on the
        // instance.
        return new ReferenceInTree(t, r, cur);
    }

    /// <summary>
    /// Compares names exactly, case included, and takes the first of several children with the same
    /// name; -1 when there is none.
    /// </summary>
    private int Child(int node, ReadOnlySpan<char> name)
    {
        foreach (int k in plan.Nodes[node].Children)
        {
            if (name.SequenceEqual(plan.Nodes[k].Name))
            {
                return k;
            }
        }

        return -1;
    }

    // the values that do not depend on the instance: numbers, texts, flags, enums, vectors, colours
    private static object? Plain(JsonElement v, Type t)
    {
        // Null becomes an empty text, and other kinds keep their JSON spelling: 1.50 gives "1.50"
        // and true gives "true".
        if (t == typeof(string))
        {
            return v.ValueKind switch
            {
                JsonValueKind.String => v.GetString(),
                JsonValueKind.Null => string.Empty,
                _ => v.GetRawText(),
            };
        }

        if (t == typeof(bool))
        {
            // Zero is false and any other number true; the text "true" is refused.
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
            // Halves round to the even neighbour, so 2.5 gives 2 and 3.5 gives 4. The checked cast
            // throws beyond the int range instead of storing a wrong number.
            return checked((int)Math.Round(Number(v)));
        }

        if (t == typeof(long))
        {
            return checked((long)Math.Round(Number(v)));
        }

        if (t.IsEnum)
        {
            // Names match without regard to case. Neither a number nor a numeric text is tested
            // against the defined members.
            if (v.ValueKind == JsonValueKind.String && Enum.TryParse(t, v.GetString(), true, out var e))
            {
                return e;
            }

            if (v.ValueKind == JsonValueKind.Number)
            {
                // GetInt32 throws on a fraction such as 1.5, so unlike int fields nothing is
                // rounded.
                return Enum.ToObject(t, v.GetInt32());
            }

            throw new FormatException("not a value of " + t.Name);
        }

        if (t == typeof(Vector2))
        {
            var a = Floats(v, 2);
            return new Vector2(a[0], a[1]);
        }

        if (t == typeof(Vector3))
        {
            var a = Floats(v, 3);
            return new Vector3(a[0], a[1], a[2]);
        }

        if (t == typeof(Vector4))
        {
            var a = Floats(v, 4);
            return new Vector4(a[0], a[1], a[2], a[3]);
        }

        if (t == typeof(Quaternion))
        {
            // A rotation is written as three angles, not as four quaternion parts.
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
                // Without a fourth number alpha is 1: [1, 0.5, 0] gives 1, 0.5, 0, 1. Fewer than
                // three numbers fail in Floats.
                var a = v.GetArrayLength() >= 4 ? Floats(v, 4) : [.. Floats(v, 3), 1f];
                return new Color(a[0], a[1], a[2], a[3]);
            }

            throw new FormatException("expected a colour \"#rrggbb\" or \"#rrggbbaa\"");
        }

        throw new FormatException("cannot set a field of type " + t.Name + " from a document");
    }

    private static double Number(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Number)
        {
            return v.GetDouble();
        }

        // A number may also be written as text. The invariant culture reads "1.5" alike on every
        // machine, and "1,5" is refused.
        if (v.ValueKind == JsonValueKind.String && double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d))
        {
            return d;
        }

        throw new FormatException("expected a number");
    }

    // the first n numbers of an array; more are allowed and ignored
    private static float[] Floats(JsonElement v, int n)
    {
        // Checked before reading, so the loop below always fills all n places.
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

    private sealed class Missing(string member) : FieldPlan(member)
    {
        /// <summary>
        /// Logged for each instance, not once for the document.
        /// </summary>
        public override void Apply(in PrefabPlan.Built built, Component c, GameObject owner, Where where) => Log.Error(where + ": no such field");
    }

    private sealed class Faulty(string member, string message) : FieldPlan(member)
    {
        public override void Apply(in PrefabPlan.Built built, Component c, GameObject owner, Where where) => Log.Error(where + ": " + message);
    }

    // a null for a structure keeps the component's own value
    private sealed class Skipped(string member) : FieldPlan(member)
    {
        public override void Apply(in PrefabPlan.Built built, Component c, GameObject owner, Where where)
        {
        }
    }

    private sealed class Assign(string member, MemberAccess access, ValuePlan value) : FieldPlan(member)
    {
        /// <summary>
        /// The value is evaluated before the setter runs, so a throwing plan leaves the member as
        /// the component made it.
        /// </summary>
        public override void Apply(in PrefabPlan.Built built, Component c, GameObject owner, Where where) => access.Set(c, value.Evaluate(built, owner, where));
    }

    private sealed class Handler(string member, MemberAccess access, ComponentBinding binding, string handler, int target, MethodInfo? method) : FieldPlan(member)
    {
        public override void Apply(in PrefabPlan.Built built, Component c, GameObject owner, Where where)
        {
            // The number found while compiling gives this instance's own component; with -1, or
            // when nothing was made at that place, the live search decides.
            object? to = target >= 0 ? built.Made[target] : null;
            var m = method;
            if (to == null)
            {
                // Target and method are replaced together, because the delegate needs a method
                // that belongs to the target's type.
                to = Search(owner, out m);
            }

            if (to == null || m == null)
            {
                Log.Error(where + ": no component on the node or its parents has a public method " + handler + "()");
                return;
            }

            var evt = access.Get(c);
            if (evt == null)
            {
                evt = Activator.CreateInstance(access.MemberType)!;
                // Stored on the component before listening, or the listener would hang on an event
                // the component does not know.
                access.Set(c, evt);
            }

            access.Listen(evt, m.CreateDelegate<Action>(to));
            // Comes last, so the name is recorded only once the listener is attached.
            binding.HandlerName?.Invoke(c, handler);
        }

        /// <summary>
        /// Climbs the live parents, so it can go past the prefab's root into the object the
        /// instance was placed under. Both results are set or both are null.
        /// </summary>
        private Component? Search(GameObject owner, out MethodInfo? found)
        {
            for (var t = owner.transform; t != null; t = t.Parent)
            {
                foreach (var comp in t.gameObject.Components)
                {
                    found = ComponentBinding.Of(comp.GetType()).Handler(handler);
                    if (found != null)
                    {
                        return comp;
                    }
                }
            }

            found = null;
            return null;
        }
    }

    private sealed class Constant(object? value) : ValuePlan
    {
        public static readonly Constant Null = new(null);

        /// <summary>
        /// Read by Convert to fill the array that ArrayCopy clones.
        /// </summary>
        public object? Value { get; } = value;

        public override object? Evaluate(in PrefabPlan.Built built, GameObject owner, Where where) => Value;
    }

    /// <summary>
    /// Keeps a conversion fault until the field is applied, where the caller knows the instance's
    /// place.
    /// </summary>
    private sealed class Fault(string message) : ValuePlan
    {
        public override object? Evaluate(in PrefabPlan.Built built, GameObject owner, Where where) => throw new FormatException(message);
    }

    // each instance gets its own array
    private sealed class ArrayCopy(Array value) : ValuePlan
    {
        /// <summary>
        /// Clone copies one level only. That is enough, because an ArrayCopy is not a Constant: an
        /// array of arrays becomes an ArrayOf, which evaluates each inner array anew.
        /// </summary>
        public override object? Evaluate(in PrefabPlan.Built built, GameObject owner, Where where) => value.Clone();
    }

    private sealed class ArrayOf(Type element, ValuePlan[] items) : ValuePlan
    {
        public override object? Evaluate(in PrefabPlan.Built built, GameObject owner, Where where)
        {
            var arr = Array.CreateInstance(element, items.Length);
            for (int i = 0; i < items.Length; i++)
            {
                arr.SetValue(items[i].Evaluate(built, owner, where), i);
            }

            return arr;
        }
    }

    private sealed class ListOf(Type listType, ValuePlan[] items) : ValuePlan
    {
        public override object? Evaluate(in PrefabPlan.Built built, GameObject owner, Where where)
        {
            // The item type is known only at run time, so the list is filled through the untyped
            // IList that List<T> implements.
            var list = (IList)Activator.CreateInstance(listType)!;
            foreach (var x in items)
            {
                list.Add(x.Evaluate(built, owner, where));
            }

            return list;
        }
    }

    // sprites are shared assets: the pool gives the same one to every instance
    private sealed class SpriteByName(string name) : ValuePlan
    {
        public override object? Evaluate(in PrefabPlan.Built built, GameObject owner, Where where)
        {
            // The resolver is read at each use, so it may be set after compiling. Without a
            // resolver or a match the error is logged and the member becomes null, whereas a
            // failed reference throws and leaves the member unchanged.
            var s = Prefabs.SpriteResolver?.Invoke(name);
            if (s == null)
            {
                Log.Error(where + ": no sprite " + name);
            }

            return s;
        }
    }

    private abstract class ReferenceTo(Type type, string text) : ValuePlan
    {
        /// <summary>
        /// Gives the object itself or its component of the member's type; a missing node or
        /// component throws, so the result is never null.
        /// </summary>
        protected object Pick(Transform? node)
        {
            if (node == null)
            {
                throw new FormatException("no node " + text);
            }

            if (type == typeof(GameObject))
            {
                return node.gameObject;
            }

            return node.gameObject.GetComponent(type) ?? throw new FormatException("node " + text + " has no " + type.Name);
        }
    }

    // a node of the same instance
    private sealed class ReferenceInTree(Type type, string text, int node) : ReferenceTo(type, text)
    {
        /// <summary>
        /// The node may stand later in the tree than the owner, so all objects and their components
        /// must be made before fields are applied.
        /// </summary>
        public override object? Evaluate(in PrefabPlan.Built built, GameObject owner, Where where) => Pick(built.Objects[node].transform);
    }

    private sealed class ReferenceAbove(Type type, string text) : ReferenceTo(type, text)
    {
        private readonly string path = text[1..];

        /// <summary>
        /// Starts at the owner with the whole path, so the instance must already hang under its
        /// parent when this runs.
        /// </summary>
        public override object? Evaluate(in PrefabPlan.Built built, GameObject owner, Where where) => Pick(owner.transform.Find(path));
    }
}
