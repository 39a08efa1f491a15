using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using FieldTrip.Engine.Logging;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Desktop.SceneView;

/// <summary>
/// Compiles the app's own code on a worker thread, once, as the window opens: the components'
/// methods first (what a scene and its panels run), then the rest of the app's assemblies. A
/// method runs through the JIT the first time it is called, on the thread that calls it; opening
/// a panel for the first time called dozens (its components' Start and Update, their click
/// handlers, the paged view's layout), 3–11 ms of compiling in that one frame. Compiled ahead,
/// the frame only runs them. The code is compiled as the runtime would compile it on a first call
/// (its quick tier), so the methods that turn out hot are still recompiled optimised as usual.
/// Methods the runtime compiles per type argument are compiled for reference types only (the
/// code all of them share).
/// </summary>
public static class CodeWarmer
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
    private static int _started, _compiled;

    /// <summary>Methods compiled ahead so far.</summary>
    public static int Compiled => Volatile.Read(ref _compiled);

    /// <summary>The worker, once started.</summary>
    public static Task? Running { get; private set; }

    /// <summary>Starts the worker the first time it is called; later calls do nothing.</summary>
    public static void StartOnce(EngineLog log)
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Running = done.Task;
        var thread = new Thread(() =>
        {
            try
            {
                Warm(log);
            }
#pragma warning disable CA1031 // Compiling ahead is an optimisation: whatever stops it, the app runs on and compiles when called.
            catch (Exception e)
#pragma warning restore CA1031
            {
                log.Warning($"Compiling the app's code ahead stopped: {e.Message}");
            }
            finally
            {
                done.SetResult();
            }
        })
        { IsBackground = true, Name = "code warmer", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    /// <summary>The app's assemblies, the engine's first.</summary>
    public static IReadOnlyList<Assembly> Assemblies { get; } =
        [typeof(Component).Assembly, typeof(Content.ContentSceneSource).Assembly, typeof(Tour.Navigation.TourCatalogue).Assembly, typeof(CodeWarmer).Assembly];

    private static void Warm(EngineLog log)
    {
        var started = Stopwatch.GetTimestamp();
        var types = Assemblies.SelectMany(TypesOf).ToList();
        var done = new HashSet<Type>();
        foreach (var t in types)
            if (typeof(Component).IsAssignableFrom(t)) WarmType(t, done);
        foreach (var t in types) WarmType(t, done);
        log.Log(string.Create(CultureInfo.InvariantCulture,
            $"Compiled {Compiled} methods of the app ahead in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms on a worker."));
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>().ToArray();
        }
    }

    private static void WarmType(Type type, HashSet<Type> done)
    {
        if (!done.Add(type) || type.ContainsGenericParameters || type.IsInterface) return;
        foreach (var nested in type.GetNestedTypes(Declared)) WarmType(nested, done);
        foreach (var method in type.GetMethods(Declared)) Prepare(method);
        foreach (var ctor in type.GetConstructors(Declared)) Prepare(ctor);
    }

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || (method.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime | MethodImplAttributes.Unmanaged)) != 0) return;
        RuntimeTypeHandle[]? instantiation = null;
        if (method.ContainsGenericParameters)
        {
            if (method is not MethodInfo { IsGenericMethodDefinition: true } generic) return;
            var parameters = generic.GetGenericArguments();
            if (!parameters.All(ForAnyClass)) return;
            instantiation = parameters.Select(_ => typeof(object).TypeHandle).ToArray();
        }
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
            Interlocked.Increment(ref _compiled);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException or FileNotFoundException or MissingMethodException or InvalidProgramException)
        {
            // A method that cannot be compiled on its own compiles when it is first called, as before.
        }
    }

    // A type parameter any class satisfies (no constraint but "class"): object stands for all of them.
    private static bool ForAnyClass(Type parameter) =>
        (parameter.GenericParameterAttributes & ~GenericParameterAttributes.ReferenceTypeConstraint) == 0 && parameter.GetGenericParameterConstraints().Length == 0;
}
