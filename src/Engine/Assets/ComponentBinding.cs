using System.Collections.Concurrent;
using System.Reflection;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;

namespace MergeDefense.Engine.Assets;

/// <summary>
/// What reflection finds on one component type, looked up once and shared by every document that uses the type: how to
/// make one, its members by document name, its handler methods, and where a bound handler's name is kept.
/// </summary>
internal sealed class ComponentBinding
{
    private const BindingFlags Flags = BindingFlags.Public | BindingFlags.Instance;

    private static readonly ConcurrentDictionary<Type, ComponentBinding> ByType = new();

    private readonly ConcurrentDictionary<string, MemberAccess?> members = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, MethodInfo?> handlers = new(StringComparer.Ordinal);
    private readonly Lazy<Action<Component, string>?> handlerName;

    private ComponentBinding(Type type)
    {
        Type = type;
        handlerName = new Lazy<Action<Component, string>?>(FindHandlerName);
    }

    public Type Type { get; }

    /// <summary>Where a bound handler's name goes (a button's "handlerName"), or none.</summary>
    public Action<Component, string>? HandlerName => handlerName.Value;

    public static ComponentBinding Of(Type type) => ByType.GetOrAdd(type, t => new ComponentBinding(t));

    public Component Create() => (Component)Activator.CreateInstance(Type)!;

    /// <summary>The member a document field names, or none.</summary>
    public MemberAccess? Member(string name) => members.GetOrAdd(name, FindMember);

    /// <summary>The public parameterless void method called <paramref name="name"/>, or none.</summary>
    public MethodInfo? Handler(string name) => handlers.GetOrAdd(name, n =>
    {
        var m = Type.GetMethod(n, Flags, Type.EmptyTypes);
        return m != null && m.ReturnType == typeof(void) ? m : null;
    });

    private MemberAccess? FindMember(string member)
    {
        var field = Type.GetField(member, Flags);
        if (field != null)
        {
            return new MemberAccess(field.FieldType, field, null);
        }

        var prop = Type.GetProperty(member, Flags);

        // "type" names the component in a document, so a component's own "type" member is written "<kind>Type"
        if (prop == null && member.EndsWith("Type", StringComparison.Ordinal) && member.Length > 4)
        {
            prop = Type.GetProperty("type", Flags);
        }

        return prop == null ? null : new MemberAccess(prop.PropertyType, null, prop);
    }

    private Action<Component, string>? FindHandlerName()
    {
        var prop = Type.GetProperty("handlerName", Flags);
        if (prop != null && prop.CanWrite && prop.PropertyType == typeof(string))
        {
            return (c, name) => prop.SetValue(c, name);
        }

        var field = Type.GetField("handlerName", Flags);
        return field == null ? null : (c, name) => field.SetValue(c, name);
    }
}

/// <summary>A field or property of a component type as a document sets it.</summary>
internal sealed class MemberAccess
{
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    public MemberAccess(Type memberType, FieldInfo? field, PropertyInfo? property)
    {
        MemberType = memberType;
        this.field = field;
        this.property = property;
        AddListener = memberType.GetMethod("AddListener", [typeof(Action)]);
        IsClickEvent = typeof(UIEventBase<Action>).IsAssignableFrom(memberType);
    }

    public Type MemberType { get; }

    /// <summary>The member's AddListener(Action) when it holds an event object, or none.</summary>
    public MethodInfo? AddListener { get; }

    // the engine's own events take a listener without a reflective call
    private bool IsClickEvent { get; }

    public void Set(object target, object? value)
    {
        if (field != null)
        {
            field.SetValue(target, value);
        }
        else if (property!.CanWrite)
        {
            property.SetValue(target, value);
        }
    }

    public object? Get(object target) => field != null ? field.GetValue(target) : property!.GetValue(target);

    public void Listen(object evt, Action call)
    {
        if (IsClickEvent)
        {
            ((UIEventBase<Action>)evt).AddListener(call);
        }
        else
        {
            AddListener!.Invoke(evt, [call]);
        }
    }
}
