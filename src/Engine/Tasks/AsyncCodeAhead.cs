using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tidecall.Engine.Tasks;

/// <summary>
/// Has the runtime compile, on the calling thread, the code that the builders of asynchronous methods need for their
/// state machines: starting one, suspending it on each kind of awaiter it awaits, and the box it resumes in. That code
/// is made for each state machine the first time it is used (it is the framework's generic code over the game's own
/// types, which the precompiled assemblies cannot hold), so a worker that prepares it ahead takes that compiling off
/// the thread that would otherwise meet it. Nothing of the game runs: no state machine is made and no method of the
/// game is called (only the framework's box type is set up, as its first use would). The state machine of a method
/// generic in itself or in its type is prepared for reference types (the code they all share), taking each type
/// parameter's class constraint when it has one; one that cannot be prepared so is skipped.
/// </summary>
public static class AsyncCodeAhead
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static readonly Type? VoidResult = typeof(Task).Assembly.GetType("System.Threading.Tasks.VoidTaskResult");

    private static readonly Type? BuilderCore = typeof(Task).Assembly.GetType("System.Runtime.CompilerServices.AsyncMethodBuilderCore");

    private static readonly Type? Box = typeof(AsyncTaskMethodBuilder<>).GetNestedType("AsyncStateMachineBox`1", BindingFlags.NonPublic);

    /// <summary>
    /// Prepares the builder code of every asynchronous method declared in <paramref name="types"/> and in the types nested
    /// in them (their lambdas' among them); says how many state machines were prepared.
    /// </summary>
    public static int Prepare(IEnumerable<Type> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        int prepared = 0;
        foreach (var stateMachine in types.SelectMany(SelfAndNested).SelectMany(type => type.GetMethods(Declared))
                     .Select(method => method.GetCustomAttribute<AsyncStateMachineAttribute>()?.StateMachineType)
                     .OfType<Type>().Distinct())
        {
            if (Closed(stateMachine) is { } closed && PrepareStateMachine(closed))
            {
                prepared++;
            }
        }
        return prepared;
    }

    private static IEnumerable<Type> SelfAndNested(Type type) =>
        type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic).SelectMany(SelfAndNested).Prepend(type);

    private static Type? Closed(Type stateMachine)
    {
        if (!stateMachine.IsGenericTypeDefinition)
        {
            return stateMachine;
        }
        var arguments = new List<Type>();
        foreach (var parameter in stateMachine.GetGenericArguments())
        {
            if ((parameter.GenericParameterAttributes & (GenericParameterAttributes.NotNullableValueTypeConstraint | GenericParameterAttributes.DefaultConstructorConstraint)) != 0)
            {
                return null;
            }
            var constraint = parameter.GetGenericParameterConstraints().FirstOrDefault(type => type.IsClass);
            arguments.Add(constraint is { ContainsGenericParameters: false } ? constraint : typeof(object));
        }
        try
        {
            return stateMachine.MakeGenericType(arguments.ToArray());
        }
        catch (ArgumentException)
        {
            // A constraint the chosen type does not meet (an interface, say).
            return null;
        }
    }

    private static bool PrepareStateMachine(Type stateMachine)
    {
        if (stateMachine.GetField("<>t__builder", Declared)?.FieldType is not { } builder)
        {
            return false;
        }
        try
        {
            PrepareGeneric(builder, "Start", stateMachine);
            if (BuilderCore != null)
            {
                PrepareGeneric(BuilderCore, "Start", stateMachine);
            }
            // The builders of a Task and of a ValueTask keep a suspended state machine in the box of a Task's builder.
            var taskBuilder = ResultOf(builder) is { } result ? typeof(AsyncTaskMethodBuilder<>).MakeGenericType(result) : null;
            var awaiters = stateMachine.GetFields(Declared).Where(field => field.Name.StartsWith("<>u__", StringComparison.Ordinal))
                .Select(field => field.FieldType).Distinct();
            foreach (var awaiter in awaiters)
            {
                PrepareGeneric(builder, "AwaitUnsafeOnCompleted", awaiter, stateMachine);
                if (taskBuilder != null && taskBuilder != builder)
                {
                    PrepareGeneric(taskBuilder, "AwaitUnsafeOnCompleted", awaiter, stateMachine);
                }
            }
            if (taskBuilder != null && Box != null)
            {
                PrepareGeneric(taskBuilder, "GetStateMachineBox", stateMachine);
                var box = Box.MakeGenericType(taskBuilder.GetGenericArguments()[0], stateMachine);
                var boxArguments = box.GetGenericArguments().Select(type => type.TypeHandle).ToArray();
                RuntimeHelpers.RunClassConstructor(box.TypeHandle);
                foreach (var method in box.GetMethods(Declared).Where(method => !method.IsAbstract && !method.IsGenericMethodDefinition))
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle, boxArguments);
                }
                foreach (var constructor in box.GetConstructors(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance))
                {
                    RuntimeHelpers.PrepareMethod(constructor.MethodHandle, boxArguments);
                }
            }
            return true;
        }
        catch (Exception error) when (error is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException
                                          or BadImageFormatException or TypeInitializationException)
        {
            return false;
        }
    }

    /// <summary>The result a builder's task carries in the box of a Task's builder; none for the other builders.</summary>
    private static Type? ResultOf(Type builder)
    {
        if (builder == typeof(AsyncTaskMethodBuilder) || builder == typeof(AsyncValueTaskMethodBuilder))
        {
            return VoidResult;
        }
        if (builder.IsGenericType && builder.GetGenericTypeDefinition() is var definition
            && (definition == typeof(AsyncTaskMethodBuilder<>) || definition == typeof(AsyncValueTaskMethodBuilder<>)))
        {
            return builder.GetGenericArguments()[0];
        }
        return null;
    }

    private static void PrepareGeneric(Type type, string name, params Type[] arguments)
    {
        foreach (var method in type.GetMethods(Declared).Where(method => method.Name == name && method.IsGenericMethodDefinition
                     && method.GetGenericArguments().Length == arguments.Length))
        {
            // The runtime takes the type's arguments, then the method's.
            var instantiation = (type.IsGenericType ? type.GetGenericArguments() : []).Concat(arguments).Select(argument => argument.TypeHandle).ToArray();
            RuntimeHelpers.PrepareMethod(method.MakeGenericMethod(arguments).MethodHandle, instantiation);
        }
    }
}
