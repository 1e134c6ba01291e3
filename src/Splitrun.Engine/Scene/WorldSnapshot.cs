/*
 * Clones a live object graph by reflection so that it can be put back later. Take walks from the
 * root with a GraphCopier and keeps the finished copy along with the value of each mutable static
 * field; Restore runs the same walk over the kept copy and then writes the statics. The copier
 * clones an object shallowly when it first meets it, notes the pair in an identity map and queues
 * it, and Finish drains the queue, redirecting references to the clones. How a type is treated is
 * worked out once as a TypePlan and cached behind a lock, while a copier and its map serve one
 * Take or Restore.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Splitrun.Engine.Scene;

/// <summary>
/// A world's whole state at one moment, kept aside, that can be restored any number of times: each restore
/// is a fresh copy, stepped on without touching the snapshot. It copies everything reachable from a root
/// (the world and whatever drives it), and the mutable static fields of the given assemblies, which point
/// at the copy after a restore. A tool that plays many variations of one run starts each from here instead
/// of from the beginning.
/// </summary>
/// <remarks>
/// Shared, not copied: strings, reflection and threading objects, comparers, and the types
/// <see cref="Take"/> is told are immutable. A hash set or dictionary keyed by object identity cannot be
/// copied (its buckets would not match the copies' hashes); taking such a world throws
/// <see cref="NotSupportedException"/>, and the caller plays from the start instead.
/// </remarks>
public sealed class WorldSnapshot
{
    private readonly object root;
    /// <summary>
    /// When InGraph is true, Value is an object inside the snapshot's own copy and has to be mapped
    /// again on each restore; otherwise Value is written back as it stands.
    /// </summary>
    private readonly (FieldInfo Field, object? Value, bool InGraph)[] statics;
    private readonly Func<Type, bool> immutable;

    private WorldSnapshot(object root, (FieldInfo, object?, bool)[] statics, Func<Type, bool> immutable, int objects)
    {
        this.root = root;
        this.statics = statics;
        this.immutable = immutable;
        Objects = objects;
    }

    /// <summary>Objects the snapshot holds: a measure of what a restore costs and what the snapshot weighs.</summary>
    public int Objects { get; }

    /// <exception cref="NotSupportedException">The state holds something that cannot be copied.</exception>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Copies what the world holds; a trimmed field fails the copy, and the caller plays from the start.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "As above.")]
    public static WorldSnapshot Take(object root, IEnumerable<Assembly> staticsOf, Func<Type, bool>? immutable = null)
    {
        immutable ??= static _ => false;
        var copier = new GraphCopier(immutable);
        var copy = copier.Copy(root)!;
        // The map is complete only once the queue is drained, so the statics, which are looked up
        // in it, have to wait until here.
        copier.Finish();
        var statics = new List<(FieldInfo, object?, bool)>();
        foreach (var field in MutableStatics(staticsOf))
        {
            var value = field.GetValue(null);
            // A static whose object the walk reached is stored as the snapshot's counterpart.
            // Null, shared objects and objects the root does not lead to keep the same reference.
            // A value type arrives in a fresh box that no identity lookup could match, so it is
            // stored by value.
            if (value is not null && !field.FieldType.IsValueType && copier.TryMapped(value, out var mapped)) statics.Add((field, mapped, true));
            else statics.Add((field, value, false));
        }

        return new WorldSnapshot(copy, statics.ToArray(), immutable, copier.Count);
    }

    /// <summary>A fresh copy of the root; the static fields now point into it.</summary>
    public T Restore<T>() where T : class
    {
        // Each restore needs a new copier: its map leads from the snapshot's objects to this
        // restore's copies, and a reused one would hand out the earlier copies again.
        var copier = new GraphCopier(immutable);
        var copy = copier.Copy(root)!;
        copier.Finish();
        // Statics are written only after the whole copy has succeeded, so a copy that throws
        // leaves them as they were.
        foreach (var (field, value, inGraph) in statics)
            field.SetValue(null, inGraph ? copier.Mapped(value!) : value);
        // T has to fit the run-time type of the root given to Take, otherwise the cast throws
        // InvalidCastException.
        return (T)copy;
    }

    /// <summary>
    /// Scanning an assembly's types is slow and gives the same fields each time, so the result is
    /// kept for the life of the process.
    /// </summary>
    private static readonly Dictionary<Assembly, FieldInfo[]> StaticsCache = new();

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "See Take.")]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "See Take.")]
    private static IEnumerable<FieldInfo> MutableStatics(IEnumerable<Assembly> assemblies)
    {
        foreach (var assembly in assemblies)
        {
            FieldInfo[] fields;
            lock (StaticsCache)
            {
                if (!StaticsCache.TryGetValue(assembly, out fields!))
                {
                    var found = new List<FieldInfo>();
                    foreach (var t in assembly.GetTypes())
                    {
                        // An open generic type has no static storage of its own to read or write,
                        // so its fields are left out.
                        if (!t.ContainsGenericParameters) found.AddRange(StaticFields(t));
                    }

                    // Constants and readonly fields cannot be reassigned, so they are passed over:
                    // World.StepKinds, for one, is static readonly and stays as it is across a
                    // restore. The compiler-generated test looks at the declaring type, not the
                    // field, so the backing field of a settable static auto-property is still
                    // included.
                    fields = found
                        .Where(f => !f.IsLiteral && !f.IsInitOnly && !f.IsDefined(typeof(ThreadStaticAttribute)) && !f.DeclaringType!.IsDefined(typeof(CompilerGeneratedAttribute)))
                        .ToArray();
                    StaticsCache[assembly] = fields;
                }
            }

            // Yielding outside the lock keeps the caller's loop body from running while the cache
            // is held.
            foreach (var f in fields) yield return f;
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "See Take.")]
    private static FieldInfo[] StaticFields(Type t) => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);

    /// <summary>Copies an object graph breadth first (no deep recursion on long chains), each object once.</summary>
    private sealed class GraphCopier(Func<Type, bool> immutable)
    {
        /// <summary>
        /// MemberwiseClone is protected, so it is bound once as an open delegate whose first
        /// argument is the object to clone. The clone still shares each referenced object with its
        /// source until Fix runs.
        /// </summary>
        private static readonly Func<object, object> Shallow =
            typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Func<object, object>>();

        private static readonly Dictionary<Type, TypePlan> Plans = new();

        /// <summary>
        /// Keyed by identity, so two equal but distinct objects get a copy each, and no Equals or
        /// GetHashCode of the copied types runs here.
        /// </summary>
        private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);
        private readonly Queue<(object From, object To, TypePlan Plan)> pending = new();

        public int Count => map.Count;


        public bool TryMapped(object original, out object copy) => map.TryGetValue(original, out copy!);

        /// <summary>
        /// Falls back to the original for an object that has no entry, such as a shared one.
        /// </summary>
        public object Mapped(object original) => map.TryGetValue(original, out var c) ? c : original;

        /// <summary>
        /// Returns at once with a copy whose references may still lead to the source graph; they
        /// are right only after Finish. Shared objects come back as themselves and get no map
        /// entry, so Count leaves them out.
        /// </summary>
        public object? Copy(object? o)
        {
            if (o is null) return null;
            if (map.TryGetValue(o, out var done)) return done;
            var plan = PlanOf(o.GetType());
            switch (plan.Kind)
            {
                case Kind.Shared:
                    return o;
                case Kind.Delegate:
                    return CopyDelegate((Delegate)o);
            }

            var copy = o is Array array ? array.Clone() : Shallow(o);
            // The entry is made before any reference is followed, so a cycle ends here: if A and B
            // point at each other, fixing B finds A's copy in the map rather than cloning A again.
            map[o] = copy;
            // A flat object holds no references, so the shallow clone is already finished.
            if (plan.Kind != Kind.Flat) pending.Enqueue((o, copy, plan));
            return copy;
        }

        /// <summary>Fixes every reference of every copy made, and whatever those reach.</summary>
        public void Finish()
        {
            while (pending.TryDequeue(out var item)) Fix(item.From, item.To, item.Plan);
        }

        /// <summary>
        /// A delegate cannot be redirected in place, so each entry of its invocation list is
        /// rebuilt on the copied target and combined in the same order. An event with handlers on X
        /// and then Y ends up calling the copy of X, then the copy of Y. Static methods without a
        /// target are reused.
        /// </summary>
        private Delegate CopyDelegate(Delegate d)
        {
            var list = d.GetInvocationList();
            Delegate? result = null;
            foreach (var one in list)
            {
                var target = one.Target;
                var copied = target is null ? one : Delegate.CreateDelegate(one.GetType(), Copy(target), one.Method);
                result = Delegate.Combine(result, copied);
            }

            map[d] = result!;
            return result!;
        }

        private void Fix(object from, object to, TypePlan plan)
        {
            if (plan.Kind == Kind.Array)
            {
                var source = (Array)from;
                var target = (Array)to;
                // GetValue boxes a copy of the element, so the repaired box has to be stored back
                // into the target array.
                if (plan.Element!.Kind == Kind.Struct)
                {
                    for (int i = 0; i < source.Length; i++)
                    {
                        var box = source.GetValue(i)!;
                        FixStruct(box, plan.Element);
                        target.SetValue(box, i);
                    }
                }
                else if (source is object?[] objects)
                {
                    var copies = (object?[])target;
                    for (int i = 0; i < objects.Length; i++) copies[i] = Copy(objects[i]);
                }
                else
                {
                    for (int i = 0; i < source.Length; i++) target.SetValue(Copy(source.GetValue(i)), i);
                }

                return;
            }

            // References are read from the source and written to the clone, so the source graph is
            // never changed. Struct fields follow separately, since the compiled fixer covers only
            // direct references.
            if (plan.Fixer is { } fixer) fixer(from, to, this);
            else foreach (var f in plan.References) f.SetValue(to, Copy(f.GetValue(from)));
            foreach (var (f, inner) in plan.Structs)
            {
                var box = f.GetValue(from)!;
                FixStruct(box, inner);
                f.SetValue(to, box);
            }
        }

        // The box is already a copy of the struct; only its references need copies of their own.
        private void FixStruct(object box, TypePlan plan)
        {
            foreach (var f in plan.References) f.SetValue(box, Copy(f.GetValue(box)));
            foreach (var (f, inner) in plan.Structs)
            {
                var innerBox = f.GetValue(box)!;
                FixStruct(innerBox, inner);
                // Reading the inner struct boxed another copy, so without this write its new
                // references would be lost.
                f.SetValue(box, innerBox);
            }
        }

        private TypePlan PlanOf(Type t)
        {
            lock (Plans)
            {
                if (Plans.TryGetValue(t, out var plan)) return plan;
            }

            // Made outside the lock; two threads may build the same plan twice, and the later one
            // simply replaces the earlier.
            var made = Make(t, new HashSet<Type>());
            lock (Plans) Plans[t] = made;
            return made;
        }

        [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "See Take.")]
        [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "See Take.")]
        private TypePlan Make(Type t, HashSet<Type> making)
        {
            if (t.IsPrimitive || t.IsEnum || t.IsPointer || t == typeof(decimal)) return TypePlan.Flat;
            // Only reference types can be shared whole. A struct is always taken apart by its
            // fields, and the immutable predicate is not asked about it.
            if (!t.IsValueType && (t == typeof(string) || IsShared(t) || immutable(t))) return TypePlan.Shared;
            if (typeof(Delegate).IsAssignableFrom(t)) return TypePlan.DelegatePlan;
            if (t.IsArray)
            {
                var element = t.GetElementType()!;
                var inner = element.IsValueType ? Make(element, making) : null;
                if (inner is { Kind: Kind.Flat }) return TypePlan.Flat;
                // For reference elements, Element only tells Fix that they are not structs; Copy
                // looks up the plan of each element by its run-time type.
                return new TypePlan(Kind.Array, [], []) { Element = inner ?? TypePlan.Shared };
            }

            // Buckets are cloned as they are, so a key's copy has to hash as the original did.
            // Numbers, enums, strings and structs without references do. The test goes by type
            // alone, so an empty dictionary with class keys is refused too, unless the immutable
            // predicate has already made it shared.
            if (t.IsGenericType && (t.GetGenericTypeDefinition() == typeof(HashSet<>) || t.GetGenericTypeDefinition() == typeof(Dictionary<,>)))
            {
                var key = t.GetGenericArguments()[0];
                if (!(key.IsPrimitive || key.IsEnum || key == typeof(string) || (key.IsValueType && !HasReferences(key, new HashSet<Type>()))))
                    throw new NotSupportedException($"a {t.Name} keyed by {key.Name} cannot be copied: its buckets hold the keys' identities");
            }

            if (!making.Add(t)) return TypePlan.Flat;
            var references = new List<FieldInfo>();
            var structs = new List<(FieldInfo, TypePlan)>();
            // Reflection does not list a base class's private fields on the derived type, so each
            // level is asked for its own.
            for (var type = t; type is not null && type != typeof(object) && type != typeof(ValueType); type = type.BaseType)
            {
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var ft = f.FieldType;
                    if (ft.IsPointer || ft.IsByRef || ft.IsByRefLike) throw new NotSupportedException($"{t.Name}.{f.Name} cannot be copied");
                    if (ft.IsValueType)
                    {
                        var inner = Make(ft, making);
                        // Flat struct fields are dropped from the plan because the shallow clone
                        // already holds their values.
                        if (inner.Kind == Kind.Struct) structs.Add((f, inner));
                    }
                    else
                    {
                        references.Add(f);
                    }
                }
            }

            // The set holds only the types being worked on. If t stayed in it, a class with two
            // fields of one struct type would see the second as flat, and that field's references
            // would still point into the source graph.
            making.Remove(t);
            bool flat = references.Count == 0 && structs.Count == 0;
            if (t.IsValueType) return flat ? TypePlan.Flat : new TypePlan(Kind.Struct, references.ToArray(), structs.ToArray());
            return new TypePlan(flat ? Kind.Flat : Kind.Object, references.ToArray(), structs.ToArray()) { Fixer = Compiled(t, references) };
        }

        /// <summary>
        /// Where code can be made at run time, the copy of a class's references as a compiled method: some
        /// five times quicker than reflection, field by field. Readonly fields included, as reflection sets them.
        /// </summary>
        [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Used only where dynamic code is compiled.")]
        private static Action<object, object, GraphCopier>? Compiled(Type t, List<FieldInfo> references)
        {
            if (!RuntimeFeature.IsDynamicCodeCompiled || references.Count == 0) return null;
            var method = new System.Reflection.Emit.DynamicMethod("Copy" + t.Name, typeof(void), [typeof(object), typeof(object), typeof(GraphCopier)], typeof(WorldSnapshot).Module, skipVisibility: true);
            var il = method.GetILGenerator();
            // This lookup finds public methods only and fails on overloads, so Copy has to stay
            // public and the only method of its name.
            var copy = typeof(GraphCopier).GetMethod(nameof(Copy))!;
            // For each field this emits the equivalent of to.f = (F)copier.Copy(from.f), with to
            // left at the bottom of the stack for the final store.
            foreach (var f in references)
            {
                il.Emit(System.Reflection.Emit.OpCodes.Ldarg_1);
                il.Emit(System.Reflection.Emit.OpCodes.Castclass, t);
                il.Emit(System.Reflection.Emit.OpCodes.Ldarg_2);
                il.Emit(System.Reflection.Emit.OpCodes.Ldarg_0);
                il.Emit(System.Reflection.Emit.OpCodes.Castclass, t);
                il.Emit(System.Reflection.Emit.OpCodes.Ldfld, f);
                il.Emit(System.Reflection.Emit.OpCodes.Call, copy);
                if (f.FieldType != typeof(object)) il.Emit(System.Reflection.Emit.OpCodes.Castclass, f.FieldType);
                il.Emit(System.Reflection.Emit.OpCodes.Stfld, f);
            }

            il.Emit(System.Reflection.Emit.OpCodes.Ret);
            return method.CreateDelegate<Action<object, object, GraphCopier>>();
        }

        /// <summary>
        /// Tells whether a struct key holds a reference at any depth. A pair of ints gives false
        /// and is accepted; an int with a string gives true and is refused, though a plain string
        /// key is allowed. A struct type met again answers false, because its first visit has
        /// already settled the matter.
        /// </summary>
        [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "See Take.")]
        private static bool HasReferences(Type t, HashSet<Type> seen)
        {
            if (t.IsPrimitive || t.IsEnum) return false;
            if (!t.IsValueType) return true;
            if (!seen.Add(t)) return false;
            return t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f => HasReferences(f.FieldType, seen));
        }

        /// <summary>
        /// Comparers and weak tables are matched by simple name, whatever their namespace. The weak
        /// table is matched by prefix because a generic type's name ends in its parameter count.
        /// </summary>
        private static bool IsShared(Type t) =>
            typeof(MemberInfo).IsAssignableFrom(t) || typeof(Assembly).IsAssignableFrom(t) || typeof(Module).IsAssignableFrom(t)
            || typeof(Thread).IsAssignableFrom(t) || typeof(Task).IsAssignableFrom(t) || typeof(WaitHandle).IsAssignableFrom(t)
            || typeof(System.Runtime.InteropServices.SafeHandle).IsAssignableFrom(t) || typeof(Stream).IsAssignableFrom(t)
            || typeof(TextWriter).IsAssignableFrom(t) || typeof(TextReader).IsAssignableFrom(t)
            || typeof(System.Text.Encoding).IsAssignableFrom(t) || typeof(System.Globalization.CultureInfo).IsAssignableFrom(t)
            || t == typeof(Lock) || t.Name.EndsWith("Comparer", StringComparison.Ordinal) || t.Name.StartsWith("ConditionalWeakTable", StringComparison.Ordinal)
            || t == typeof(WeakReference) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(WeakReference<>));
    }

    /// <summary>
    /// Only Array, Struct and Object copies are queued for fixing. A struct is queued only when it
    /// is met boxed, as in a field of type object; otherwise it is handled inside its owner.
    /// </summary>
    private enum Kind
    {
        Flat,
        Shared,
        Delegate,
        Array,
        Struct,
        Object,
    }

    /// <summary>
    /// References and Structs list just the fields that need work after the shallow clone; a
    /// Structs entry carries the nested plan of its field.
    /// </summary>
    private sealed record TypePlan(Kind Kind, FieldInfo[] References, (FieldInfo Field, TypePlan Plan)[] Structs)
    {
        public static readonly TypePlan Flat = new(Kind.Flat, [], []);
        public static readonly TypePlan Shared = new(Kind.Shared, [], []);
        public static readonly TypePlan DelegatePlan = new(Kind.Delegate, [], []);

        public TypePlan? Element { get; init; }

        /// <summary>
        /// Null where dynamic code is not compiled or the class has no direct references; Fix then
        /// goes through References by reflection.
        /// </summary>
        public Action<object, object, GraphCopier>? Fixer { get; init; }
    }
}
