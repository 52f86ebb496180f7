using System.Reflection;
using Curbside.Engine.Core;

namespace Zenfold;

/// <summary>Knows every event type of the program and can empty every bus at once.</summary>
public static class EventBusUtil
{
    public static IReadOnlyList<Type> EventTypes { get; set; } = [];
    public static IReadOnlyList<Type> EventBusTypes { get; set; } = [];

    static EventBusUtil() => StaticState.Register(nameof(EventBusUtil), static () =>
    {
        EventTypes = [];
        EventBusTypes = [];
    });

    /// <summary>Start-up routine: run once before the first scene. The buses work without it.</summary>
    public static void Initialize()
    {
        EventTypes = PredefinedAssemblyUtil.GetTypes(typeof(IEvent));
        EventBusTypes = InitializeAllBuses();
    }

    /// <summary>The bus type of each event type, in order, logging each one.</summary>
    public static List<Type> InitializeAllBuses()
    {
        var busTypes = new List<Type>();
        foreach (var eventType in EventTypes)
        {
            busTypes.Add(typeof(EventBus<>).MakeGenericType(eventType));
            Log.Info("Initialized EventBus<" + eventType.Name + ">");
        }
        return busTypes;
    }

    public static void ClearAllBuses()
    {
        Log.Info("Clearing all buses...");
        foreach (var busType in EventBusTypes)
            busType.GetMethod("Clear", BindingFlags.Static | BindingFlags.NonPublic)?.Invoke(null, null);
    }
}
