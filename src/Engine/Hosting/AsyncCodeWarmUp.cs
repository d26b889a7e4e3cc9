using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tidecall.Engine.Hosting;

/// <summary>
/// Compiles, on background threads, the runtime's code that every asynchronous method of the given assemblies needs
/// the first time it runs: its builder's start and awaits and the box that carries it across awaits. Precompiled
/// assemblies cannot hold that code (it belongs to the runtime's own library, instantiated over the game's state
/// machines), so without this the main thread compiles it on first use, a few hundred methods in each of the frames
/// that first build and show a screen. Nothing is run, only compiled: what the game does and in what order is the
/// same with or without it, and whatever cannot be prepared is skipped (the main thread then compiles it as before).
/// </summary>
public static class AsyncCodeWarmUp
{
    private const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private const BindingFlags AnyMember = AnyInstance | BindingFlags.Static;

    private static readonly Type? s_builderCore = typeof(AsyncTaskMethodBuilder).Assembly.GetType("System.Runtime.CompilerServices.AsyncMethodBuilderCore");
    private static readonly Type? s_voidResult = typeof(AsyncTaskMethodBuilder).Assembly.GetType("System.Threading.Tasks.VoidTaskResult");
    private static readonly Type? s_box = typeof(AsyncTaskMethodBuilder<>).GetNestedType("AsyncStateMachineBox`1", BindingFlags.NonPublic);

    /// <summary>
    /// Starts the compiling on <paramref name="threads"/> low-priority background threads, the assemblies' state machines
    /// dealt out among them in turn (the first thread to start lists them); the task ends when all are done, with the
    /// number of methods prepared. It never fails: a machine that cannot be prepared is passed over.
    /// </summary>
    public static Task<int> Start(IReadOnlyList<Assembly> assemblies, int threads)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        var machines = new Lazy<List<Type>>(() => assemblies.SelectMany(StateMachinesOf).ToList(), LazyThreadSafetyMode.ExecutionAndPublication);
        int count = Math.Clamp(threads, 1, 8);
        var done = new Task<int>[count];
        for (int i = 0; i < count; i++)
        {
            int first = i;
            var completion = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
            var thread = new Thread(() => completion.SetResult(PrepareEach(machines, first, count)))
            {
                IsBackground = true,
                Priority = ThreadPriority.BelowNormal,
                Name = "Async code warm-up",
            };
            thread.Start();
            done[i] = completion.Task;
        }
        return Task.WhenAll(done).ContinueWith(all => all.Result.Sum(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static int PrepareEach(Lazy<List<Type>> machines, int first, int step)
    {
        int prepared = 0;
        try
        {
            var list = machines.Value;
            for (int at = first; at < list.Count; at += step)
            {
                prepared += Prepare(list[at]);
            }
        }
        catch (Exception)
        {
            // Only compiling is lost: the main thread compiles what is left on first use, as it would without this.
        }
        return prepared;
    }

    /// <summary>The compiler-made state machines of an assembly, value types as release builds make them.</summary>
    internal static IEnumerable<Type> StateMachinesOf(Assembly assembly)
    {
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException partly)
        {
            types = partly.Types;
        }
        return types.Where(type => type is { IsValueType: true } && typeof(IAsyncStateMachine).IsAssignableFrom(type)).Select(type => type!);
    }

    /// <summary>Prepares what one state machine needs; the number of methods prepared.</summary>
    internal static int Prepare(Type machine)
    {
        try
        {
            if (machine.IsGenericTypeDefinition)
            {
                // Reference-type arguments share one body; that is the one prepared, over any class the constraints allow.
                machine = machine.MakeGenericType(machine.GetGenericArguments().Select(SharedArgument).ToArray());
            }
            if (machine.GetField("<>t__builder", AnyInstance)?.FieldType is not { } builder)
            {
                return 0;
            }
            var awaiters = machine.GetFields(AnyInstance).Where(field => field.Name.StartsWith("<>u__", StringComparison.Ordinal))
                .Select(field => field.FieldType).Where(type => type != typeof(object)).Distinct().ToList();
            Type? result = builder == typeof(AsyncTaskMethodBuilder) || builder == typeof(AsyncVoidMethodBuilder) ? s_voidResult
                : builder.IsGenericType && builder.GetGenericTypeDefinition() == typeof(AsyncTaskMethodBuilder<>) ? builder.GetGenericArguments()[0]
                : null;
            int prepared = PrepareGeneric(builder, machine, awaiters);
            if (s_builderCore != null)
            {
                prepared += PrepareGeneric(s_builderCore, machine, awaiters);
            }
            if (result != null)
            {
                var core = typeof(AsyncTaskMethodBuilder<>).MakeGenericType(result);
                if (core != builder)
                {
                    prepared += PrepareGeneric(core, machine, awaiters);
                }
                if (s_box?.MakeGenericType(result, machine) is { } box)
                {
                    foreach (var method in box.GetMethods(AnyMember))
                    {
                        prepared += TryPrepare(method, box);
                    }
                    foreach (var constructor in box.GetConstructors(AnyMember))
                    {
                        prepared += TryPrepare(constructor, box);
                    }
                    if (box.TypeInitializer is { } initializer)
                    {
                        prepared += TryPrepare(initializer, box);
                    }
                }
            }
            return prepared;
        }
        catch (Exception error) when (error is ArgumentException or TypeLoadException or NotSupportedException or InvalidOperationException or MemberAccessException or BadImageFormatException)
        {
            return 0;
        }
    }

    // A class standing for a reference-type argument: object when nothing constrains it, else a class of the
    // machine's own assembly that meets every constraint (none found: the instantiation fails and the machine is skipped).
    private static Type SharedArgument(Type parameter)
    {
        var constraints = parameter.GetGenericParameterConstraints();
        var attributes = parameter.GenericParameterAttributes;
        if (constraints.Length == 0 && (attributes & GenericParameterAttributes.SpecialConstraintMask) == 0)
        {
            return typeof(object);
        }
        if (constraints.Any(constraint => constraint.ContainsGenericParameters) || (attributes & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0)
        {
            return typeof(object);
        }
        bool needsConstructor = (attributes & GenericParameterAttributes.DefaultConstructorConstraint) != 0;
        return ClassesOf(parameter.Assembly).FirstOrDefault(type =>
                   constraints.All(constraint => constraint.IsAssignableFrom(type)) &&
                   (!needsConstructor || !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) != null))
               ?? typeof(object);
    }

    private static readonly Dictionary<Assembly, Type[]> s_classes = [];

    private static Type[] ClassesOf(Assembly assembly)
    {
        lock (s_classes)
        {
            if (!s_classes.TryGetValue(assembly, out var classes))
            {
                Type?[] types;
                try
                {
                    types = assembly.GetTypes();
                }
                catch (ReflectionTypeLoadException partly)
                {
                    types = partly.Types;
                }
                classes = types.Where(type => type is { IsClass: true, IsGenericTypeDefinition: false, ContainsGenericParameters: false }).Select(type => type!).ToArray();
                s_classes[assembly] = classes;
            }
            return classes;
        }
    }

    // The builder's generic methods over this machine: those of one type parameter (the machine) and those of two
    // (an awaiter of the machine, then the machine).
    private static int PrepareGeneric(Type builder, Type machine, List<Type> awaiters)
    {
        int prepared = 0;
        foreach (var method in builder.GetMethods(AnyMember).Where(method => method.IsGenericMethodDefinition))
        {
            var parameters = method.GetGenericArguments();
            if (parameters.Length == 1)
            {
                prepared += TryPrepare(method, builder, machine);
            }
            else if (parameters.Length == 2 && method.Name.Contains("OnCompleted", StringComparison.Ordinal))
            {
                foreach (var awaiter in awaiters)
                {
                    prepared += TryPrepare(method, builder, awaiter, machine);
                }
            }
        }
        return prepared;
    }

    private static int TryPrepare(MethodBase method, Type declaring, params Type[] arguments)
    {
        try
        {
            if (method.IsAbstract || method.ContainsGenericParameters && arguments.Length == 0)
            {
                return 0;
            }
            var handle = arguments.Length > 0 ? ((MethodInfo)method).MakeGenericMethod(arguments).MethodHandle : method.MethodHandle;
            var instantiation = (declaring.IsGenericType ? declaring.GetGenericArguments() : []).Concat(arguments).Select(type => type.TypeHandle).ToArray();
            RuntimeHelpers.PrepareMethod(handle, instantiation.Length > 0 ? instantiation : null);
            return 1;
        }
        catch (Exception error) when (error is ArgumentException or TypeLoadException or NotSupportedException or InvalidOperationException or MemberAccessException or BadImageFormatException)
        {
            return 0;
        }
    }
}
