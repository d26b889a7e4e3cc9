using System.Collections;
using System.Collections.Concurrent;
using System.ComponentModel.DataAnnotations;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using Kavel.Services.Serialization;
using SharedContracts.Serialization;
using SharedContracts.Sys.Validators;

namespace BackendAPI.Infrastructure.Http;

/// <summary>
/// Checks a decoded answer of the backend against the rules of its contract before anything uses it. Every
/// record of the shared contracts reached from the answer is checked, however deep: the validation
/// attributes of each of its properties (<see cref="RequiredAttribute"/>, <see cref="RequiredGuidAttribute"/>,
/// ranges, lengths), a value wherever the record declares its property not nullable, then the values
/// themselves: no null element in a list or dictionary, every floating-point number finite and every
/// enumeration value defined, no whole number that counts something below 0 (by the field's name), no record's own
/// id (or its player's) the empty one, and every id
/// that names a thing of the game's data naming a known one (<see cref="KnownIds"/>). The first breach found is
/// returned.
/// </summary>
public static class ResponseContract
{
    /// <summary>The deepest nesting looked into; the wire's own limit, so no decoded answer is deeper.</summary>
    private const int MaxDepth = WireJsonOptions.MaxDepth;

    private static readonly ConcurrentDictionary<Type, RecordRules> Records = new();

    /// <summary>How many list elements an answer's fields hold between them, at least, for them to be checked side by side.</summary>
    private const int SideBySideElements = 100;

    /// <summary>How many walks at most check one answer's fields side by side, the caller's among them.</summary>
    private const int SideBySideWalks = 4;

    /// <summary>One broken rule: where it sits in the answer and what it is.</summary>
    public sealed record Breach(string Field, string Rule);

    /// <summary>
    /// The first rule the answer breaks, or null when it keeps them all. A null answer breaks the first rule of all.
    /// With <paramref name="known"/>, every id the contract says names a thing of the game (a virtual item, a
    /// location) must name one of those known, once any of that kind is known; the game data's own answer is
    /// checked against the ids it brings itself.
    /// </summary>
    public static Breach? Check(object? answer, KnownIds? known = null) => Check(answer, known, out _);

    /// <summary>
    /// <see cref="Check(object?, KnownIds?)"/>, handing back the ids a game data answer brings (null for any other
    /// answer), so that a caller learns them without gathering them a second time.
    /// </summary>
    internal static Breach? Check(object? answer, KnownIds? known, out KnownIds? brought)
    {
        brought = null;
        if (answer is null)
        {
            return new Breach("$", "the answer has no body (null), and this call needs one.");
        }
        CheckedAhead.TryGetValue(answer, out var ahead);
        if (ahead != null)
        {
            CheckedAhead.Remove(answer);
        }
        brought = KnownIds.Of(answer, ahead == null ? null : (name, value) =>
            ahead.TryGetValue(name, out var field) && ReferenceEquals(field.Value, value) ? field.Ids() : null);
        return new Walk(brought ?? known) { Ahead = ahead }.CheckValue(answer, 0);
    }

    /// <summary>
    /// Has every large answer read side by side checked as it is read: each field's value below its own rules is
    /// walked by the thread that read it, while the others are still read, and the check of the answer takes what
    /// those walks found. The breach named is the one the check would name without them.
    /// </summary>
    internal static void CheckAsRead() => SideBySideObjectReader.Follower ??= ReadAhead.Instance;

    /// <summary>Whether walks made while <paramref name="answer"/> was read wait for its check.</summary>
    internal static bool IsCheckedAhead(object answer) => CheckedAhead.TryGetValue(answer, out _);

    /// <summary>What the walks made while an answer was read found, by answer, until the answer's check takes it.</summary>
    private static readonly ConditionalWeakTable<object, Dictionary<string, FieldAhead>> CheckedAhead = new();

    /// <summary>
    /// A root field's value as it was read, and what walking it found: one result for a whole value, one per run of
    /// a list read in runs, in the list's order.
    /// </summary>
    private sealed record FieldAhead(object? Value, List<WalkedAhead> Parts)
    {
        /// <summary>The ids the value brings, gathered by its parts' walks; null unless each gathered them.</summary>
        public HashSet<string>? Ids()
        {
            if (Parts.Any(part => part.Ids is null))
            {
                return null;
            }
            if (Parts.Count == 1)
            {
                return Parts[0].Ids;
            }
            var ids = new HashSet<string>(Parts.MaxBy(part => part.Ids!.Count)!.Ids!, StringComparer.Ordinal);
            foreach (var part in Parts)
            {
                ids.UnionWith(part.Ids!);
            }
            return ids;
        }
    }

    /// <summary>
    /// The first breach a walk of a value found, with the ids naming things of the game it met before it, each once:
    /// those can only be judged once the whole answer's ids are known.
    /// </summary>
    /// <param name="Ids">The ids of the game data the value brings, for a field of the game data that brings them.</param>
    private sealed record WalkedAhead(Breach? Breach, HashSet<(KnownIds.Kind Kind, string Id)> References, HashSet<string>? Ids);

    private sealed class ReadAhead : ISideBySideFollower
    {
        public static readonly ReadAhead Instance = new();

        public bool Follows(Type record) => record.Assembly == WireJsonOptions.ContractsAssembly;

        public object? Follow(MemberInfo member, object? value, int firstElement)
        {
            if (member is not PropertyInfo || value is null)
            {
                return null;
            }
            var walk = new Walk(known: null) { References = new() };
            walk.Into(member.Name);
            Breach? breach;
            if (firstElement < 0)
            {
                breach = walk.CheckValue(value, 1);
            }
            else
            {
                breach = value is IList run ? walk.CheckElements(run, firstElement, 1) : throw new ArgumentException("A run is a list.", nameof(value));
            }
            return new WalkedAhead(breach, walk.References, KnownIds.BringsIds(member) ? KnownIds.IdsIn(member.Name, value) : null);
        }

        public void Built(object record, IReadOnlyList<SideBySideFollowed> parts)
        {
            var fields = new Dictionary<string, FieldAhead>(StringComparer.Ordinal);
            var broken = new HashSet<string>(StringComparer.Ordinal);
            foreach (var part in parts)
            {
                if (part.Member is not { } member)
                {
                    continue;
                }
                if (part.Result is not WalkedAhead walked)
                {
                    broken.Add(member.Name);
                    continue;
                }
                if (!fields.TryGetValue(member.Name, out var field))
                {
                    fields[member.Name] = field = new FieldAhead(part.Argument, new List<WalkedAhead>());
                }
                field.Parts.Add(walked);
            }
            foreach (var name in broken)
            {
                fields.Remove(name);
            }
            CheckedAhead.AddOrUpdate(record, fields);
        }
    }

    /// <summary>
    /// One check of one answer. The way down to the value being checked is kept as a stack of steps and written out
    /// only for a breach: an answer that keeps its contract (every answer, nearly) costs no text per field.
    /// </summary>
    private sealed class Walk(KnownIds? known)
    {
        private readonly List<Step> _steps = new();

        /// <summary>Walked while the answer was read: its root fields' findings, by name.</summary>
        public Dictionary<string, FieldAhead>? Ahead { get; init; }

        /// <summary>
        /// For a walk made before the answer's ids are known: every id naming a thing of the game met, each once,
        /// gathered instead of judged.
        /// </summary>
        public HashSet<(KnownIds.Kind Kind, string Id)>? References { get; init; }

        /// <summary>Starts the walk inside the root field <paramref name="name"/>.</summary>
        public void Into(string name) => _steps.Add(new Step(name, null, 0));

        /// <summary>The path of the value being checked: "$" for the answer, "Field.Inner", "List[2]", "Map[key]".</summary>
        private string Path(string? last = null)
        {
            var path = new System.Text.StringBuilder("$");
            foreach (var step in last is null ? _steps : _steps.Append(new Step(last, null, 0)))
            {
                if (step.Name is { } name)
                {
                    if (path.Length == 1 && path[0] == '$')
                    {
                        path.Clear();
                    }
                    else
                    {
                        path.Append('.');
                    }
                    path.Append(name);
                }
                else
                {
                    path.Append('[').Append(step.Key is null ? step.Index.ToString(CultureInfo.InvariantCulture)
                        : Convert.ToString(step.Key, CultureInfo.InvariantCulture)).Append(']');
                }
            }
            return path.ToString();
        }

        private Breach At(string rule) => new(Path(), rule);

        /// <summary>A step into a record's field, a dictionary's entry or a list's element; its text is made only for a breach.</summary>
        private readonly record struct Step(string? Name, object? Key, int Index);

        public Breach? CheckValue(object value, int depth)
        {
            if (depth > MaxDepth)
            {
                return At("the answer is nested deeper than the wire allows.");
            }
            switch (value)
            {
                case float single when !float.IsFinite(single):
                    return At($"{single.ToString(CultureInfo.InvariantCulture)} is not a finite number.");
                case double number when !double.IsFinite(number):
                    return At($"{number.ToString(CultureInfo.InvariantCulture)} is not a finite number.");
                case Enum enumeration when !IsDefined(enumeration):
                    return At($"{Bits(enumeration).ToString(CultureInfo.InvariantCulture)} is not a value of {enumeration.GetType().Name}.");
                case string:
                    return null;
                case IDictionary dictionary:
                    foreach (DictionaryEntry entry in dictionary)
                    {
                        if (CheckEntry(new Step(null, entry.Key, 0), entry.Key, entry.Value, depth) is { } breach)
                        {
                            return breach;
                        }
                    }
                    return null;
                case IList list:
                    return CheckElements(list, 0, depth);
                case IEnumerable sequence:
                    var index = 0;
                    foreach (var item in sequence)
                    {
                        if (CheckEntry(new Step(null, null, index++), key: null, item, depth) is { } breach)
                        {
                            return breach;
                        }
                    }
                    return null;
            }
            var type = value.GetType();
            return type.Assembly == WireJsonOptions.ContractsAssembly && !type.IsEnum ? CheckRecord(value, depth) : null;
        }

        /// <summary>The elements of a list, or of a run of one whose first element is at <paramref name="firstIndex"/> in it.</summary>
        public Breach? CheckElements(IList list, int firstIndex, int depth)
        {
            for (var at = 0; at < list.Count; at++)
            {
                if (CheckEntry(new Step(null, null, firstIndex + at), key: null, list[at], depth) is { } breach)
                {
                    return breach;
                }
            }
            return null;
        }

        private Breach? CheckEntry(Step step, object? key, object? item, int depth)
        {
            _steps.Add(step);
            var breach = key is Enum enumeration && !IsDefined(enumeration) ? At($"the key is not a value of {enumeration.GetType().Name}.")
                : item is null ? At(key is null ? "a null element." : "a null value.")
                : CheckValue(item, depth + 1);
            _steps.RemoveAt(_steps.Count - 1);
            return breach;
        }

        private Breach? CheckRecord(object record, int depth)
        {
            var rules = Records.GetOrAdd(record.GetType(), RecordRules.Of);
            if (rules.Agreement is { } agreement && agreement(record) is { } broken)
            {
                return new Breach(Path(broken.Field), broken.Rule);
            }
            if (depth == 0 && Ahead == null && LargeFieldsElementCounts(record, rules) is { } counts)
            {
                return CheckFieldsSideBySide(record, rules.Fields, counts);
            }
            ValidationContext? context = null;
            foreach (var field in rules.Fields)
            {
                if (CheckField(record, field, depth, ref context) is { } breach)
                {
                    return breach;
                }
            }
            return null;
        }

        private Breach? CheckField(object record, Field field, int depth, ref ValidationContext? context)
        {
            if (field.IsUnchecked)
            {
                return null;
            }
            string name = field.Property.Name;
            object? value;
            try
            {
                value = field.Read(record);
            }
            catch (Exception failure)
            {
                return new Breach(Path(name), $"the field can't be read ({(failure as TargetInvocationException)?.InnerException?.Message ?? failure.Message}).");
            }
            foreach (var rule in field.Rules)
            {
                // A rule that judges the value alone is asked without a validation context, which costs more than
                // the rule itself; the context is made only to word a breach, or for a rule that needs it.
                if (rule.JudgesValueAlone && rule.Attribute.IsValid(value))
                {
                    continue;
                }
                context ??= new ValidationContext(record);
                context.MemberName = name;
                context.DisplayName = name;
                if (rule.Attribute.GetValidationResult(value, context) is { } failed && failed != ValidationResult.Success)
                {
                    return new Breach(Path(name), failed.ErrorMessage ?? rule.Attribute.GetType().Name);
                }
            }
            if (field.RefersTo is { } kind && value is string { Length: > 0 } id)
            {
                if (References is not null)
                {
                    References.Add((kind, id));
                }
                else if (known is not null && !known.Resolves(kind, id))
                {
                    return new Breach(Path(name), $"\"{id}\" names no {KnownIds.Describe(kind)} the game knows.");
                }
            }
            if (value is null)
            {
                return field.NotNull ? new Breach(Path(name), "the record declares it never null, and it is null.") : null;
            }
            if (field.IsPlain)
            {
                return null;
            }
            if (depth == 0 && Ahead != null && Ahead.TryGetValue(name, out var ahead) && ReferenceEquals(ahead.Value, value)
                && TakeAhead(ahead, out var found))
            {
                return found;
            }
            _steps.Add(new Step(name, null, 0));
            var breach = CheckValue(value, depth + 1);
            _steps.RemoveAt(_steps.Count - 1);
            return breach;
        }

        /// <summary>
        /// The breach a field's value walked while it was read holds, the first of its parts' in order; false when one
        /// of them met an id the answer does not know before its breach, which a walk of the value names as it goes.
        /// </summary>
        private bool TakeAhead(FieldAhead ahead, out Breach? breach)
        {
            breach = null;
            foreach (var part in ahead.Parts)
            {
                foreach (var (kind, id) in part.References)
                {
                    if (known is not null && !known.Resolves(kind, id))
                    {
                        return false;
                    }
                }
                if (part.Breach is { } found)
                {
                    breach = found;
                    return true;
                }
            }
            return true;
        }

        /// <summary>
        /// An answer whose fields hold many records between them (the game data's) has its fields checked side by
        /// side, each by a walk of its own, the field holding most first: how many elements each field holds, or null
        /// for an answer checked one field after another.
        /// </summary>
        private static int[]? LargeFieldsElementCounts(object record, RecordRules rules)
        {
            var counts = new int[rules.Fields.Length];
            var elements = 0;
            for (int i = 0; i < counts.Length; i++)
            {
                var field = rules.Fields[i];
                counts[i] = field.IsPlain ? 0 : SafeCount(field, record);
                elements += counts[i];
            }
            return elements >= SideBySideElements && Environment.ProcessorCount > 1 ? counts : null;
        }

        /// <summary>How many elements the field's value holds; 0 for anything but a collection, or a field that can't be read.</summary>
        private static int SafeCount(Field field, object record)
        {
            try
            {
                return field.Read(record) is ICollection collection ? collection.Count : 0;
            }
            catch (Exception)
            {
                return 0;
            }
        }

        /// <summary>
        /// The breach of the first field that has one, in the fields' order, as the walk of them one after another
        /// finds it. Should a check itself fail, the fields are walked one after another again, so that it fails as
        /// it does there.
        /// </summary>
        private Breach? CheckFieldsSideBySide(object record, Field[] fields, int[] elementCounts)
        {
            var order = Enumerable.Range(0, fields.Length).OrderByDescending(i => elementCounts[i]).ToArray();
            var breaches = new Breach?[fields.Length];
            var next = -1;
            void CheckSome()
            {
                int index;
                while ((index = Interlocked.Increment(ref next)) < order.Length)
                {
                    var at = order[index];
                    ValidationContext? context = null;
                    breaches[at] = new Walk(known).CheckField(record, fields[at], 0, ref context);
                }
            }
            try
            {
                Parallel.Invoke(
                    new ParallelOptions { MaxDegreeOfParallelism = Math.Min(SideBySideWalks, Environment.ProcessorCount) },
                    Enumerable.Repeat((Action)CheckSome, SideBySideWalks).ToArray());
            }
            catch (AggregateException)
            {
                ValidationContext? context = null;
                foreach (var field in fields)
                {
                    if (CheckField(record, field, 0, ref context) is { } breach)
                    {
                        return breach;
                    }
                }
                return null;
            }
            return breaches.FirstOrDefault(breach => breach is not null);
        }
    }

    /// <summary>What is checked of one type of record: the rule that ties its fields together, if any, and its fields.</summary>
    private sealed record RecordRules(Func<object, (string Field, string Rule)?>? Agreement, Field[] Fields)
    {
        public static RecordRules Of(Type type) => new(Agreements.GetValueOrDefault(type), FieldsOf(type));
    }

    /// <summary>
    /// The readable public properties of a record with their rules. <see cref="ValidateObjectAttribute"/> is
    /// left out: every record below is checked here anyway, with the path of the field that breaks a rule.
    /// </summary>
    private static Field[] FieldsOf(Type type)
    {
        var nullability = new NullabilityInfoContext();
        return type.GetProperties(BindingFlags.Instance | BindingFlags.Public)
            .Where(property => property.CanRead && property.GetIndexParameters().Length == 0)
            .Select(property => new Field(property, ReaderOf(property),
                property.GetCustomAttributes<ValidationAttribute>(inherit: true).Where(rule => rule is not ValidateObjectAttribute)
                    .Concat(ConventionRules(property)).Select(Rule.Of).ToArray(),
                !property.PropertyType.IsValueType && nullability.Create(property).ReadState == NullabilityState.NotNull,
                IsPlainType(property.PropertyType))
            {
                RefersTo = References.TryGetValue((property.DeclaringType!, property.Name), out var kind) ? kind : null,
            })
            .ToArray();
    }

    /// <summary>
    /// The words that end the name of a whole-number field that counts something (an amount, a level, points, a
    /// price, trophies, wins): such a field is never below 0 in any answer, whatever record holds it.
    /// </summary>
    private static readonly string[] QuantityWords = ["Amount", "Count", "Level", "Points", "Price", "Trophies", "Wins", "Quantity", "Coins", "Gems"];

    private static readonly RangeAttribute NotBelowZero = new NotBelowZeroAttribute { ErrorMessage = "{0} counts something and is never below 0." };

    /// <summary>The range from 0 up, judged without conversion for the whole numbers it is given to.</summary>
    private sealed class NotBelowZeroAttribute() : RangeAttribute(0d, double.MaxValue)
    {
        public override bool IsValid(object? value) => value switch
        {
            int whole => whole >= 0,
            long whole => whole >= 0,
            _ => base.IsValid(value),
        };
    }

    private static readonly RequiredGuidAttribute NotTheEmptyId = new();

    /// <summary>The rules a field has by the contract's conventions, beyond its attributes.</summary>
    private static IEnumerable<ValidationAttribute> ConventionRules(PropertyInfo property)
    {
        // A record's own id and its player's id are never the empty one: records are stored by their id.
        if (property.PropertyType == typeof(Guid) && property.Name is "Id" or "UserId" &&
            !property.GetCustomAttributes<RequiredGuidAttribute>(inherit: true).Any())
        {
            yield return NotTheEmptyId;
        }
        var type = Nullable.GetUnderlyingType(property.PropertyType) ?? property.PropertyType;
        if ((type == typeof(int) || type == typeof(long)) && QuantityWords.Any(word => property.Name.EndsWith(word, StringComparison.Ordinal)) &&
            !property.GetCustomAttributes<RangeAttribute>(inherit: true).Any())
        {
            yield return NotBelowZero;
        }
    }

    /// <summary>
    /// The rules that tie one field of a record to another, by the record's type: the field that breaks it and how,
    /// or null when the record keeps it.
    /// </summary>
    private static readonly Dictionary<Type, Func<object, (string Field, string Rule)?>> Agreements = new()
    {
        // A player's challenge names the challenge it carries the definition of.
        [typeof(SharedContracts.DTOs.ChallengeInfoDataDto)] = record =>
            record is SharedContracts.DTOs.ChallengeInfoDataDto { ChallengeID: { Length: > 0 } id, ChallengeDataDto.Id: { } defined } && id != defined
                ? ("ChallengeID", $"\"{id}\" is not the challenge its definition is of (\"{defined}\").")
                : null,
    };

    /// <summary>The fields whose text names a thing of the game's data, by the record that declares them.</summary>
    private static readonly Dictionary<(Type Record, string Field), KnownIds.Kind> References = new()
    {
        [(typeof(SharedContracts.DTOs.Inventory.InventoryItemBaseDto), "ConfigId")] = KnownIds.Kind.VirtualItem,
        [(typeof(SharedContracts.DTOs.VirtualItemReferenceDto), "VirtualItemId")] = KnownIds.Kind.VirtualItem,
        [(typeof(SharedContracts.DTOs.CatchRecordDto), "CaughtFishConfigId")] = KnownIds.Kind.VirtualItem,
        [(typeof(SharedContracts.DTOs.DuelDto), "LocationId")] = KnownIds.Kind.Location,
        [(typeof(SharedContracts.DTOs.UserLocationProgressDto), "LocationId")] = KnownIds.Kind.Location,
        [(typeof(SharedContracts.DTOs.EventProgressDto), "LocationId")] = KnownIds.Kind.Location,
        [(typeof(SharedContracts.DTOs.UserTourRecordDto), "LocationId")] = KnownIds.Kind.Location,
        [(typeof(SharedContracts.Responses.GetTourBucketResponse), "LocationId")] = KnownIds.Kind.Location,
        [(typeof(SharedContracts.DTOs.Meta.UserProgressRewardConfigDto), "LocationId")] = KnownIds.Kind.Location,
        [(typeof(SharedContracts.DTOs.LiveOps.LiveOpBaseDto), "ConfigId")] = KnownIds.Kind.LiveOpConfig,
        [(typeof(SharedContracts.DTOs.Perks.PerkBaseDto), "PerkConfigId")] = KnownIds.Kind.PerkConfig,
    };

    /// <param name="JudgesValueAlone">The attribute's own type decides from the value alone (it overrides <see cref="ValidationAttribute.IsValid(object?)"/>).</param>
    private sealed record Rule(ValidationAttribute Attribute, bool JudgesValueAlone)
    {
        public static Rule Of(ValidationAttribute attribute) => new(attribute,
            attribute.GetType().GetMethod(nameof(ValidationAttribute.IsValid), [typeof(object)])?.DeclaringType != typeof(ValidationAttribute));
    }

    private static readonly ConcurrentDictionary<Type, EnumValues> Enums = new();

    /// <summary>An enumeration's defined values and, for a set of flags, every bit its members use.</summary>
    private sealed record EnumValues(HashSet<long> Defined, bool IsFlags, long AllBits, bool IsUnsigned64)
    {
        public static EnumValues Of(Type type)
        {
            var members = Enum.GetValues(type).Cast<Enum>().Select(Bits).ToHashSet();
            return new EnumValues(members, type.GetCustomAttribute<FlagsAttribute>() != null, members.Aggregate(0L, (bits, member) => bits | member),
                Type.GetTypeCode(Enum.GetUnderlyingType(type)) == TypeCode.UInt64);
        }
    }

    private static bool IsDefined(Enum value)
    {
        var values = Enums.GetOrAdd(value.GetType(), EnumValues.Of);
        long bits = Bits(value, values.IsUnsigned64);
        return values.Defined.Contains(bits) || (values.IsFlags && (bits & ~values.AllBits) == 0);
    }

    /// <summary>The value's bits, whatever its underlying type (a negative value of a signed one included).</summary>
    private static long Bits(Enum value) => Bits(value, Type.GetTypeCode(Enum.GetUnderlyingType(value.GetType())) == TypeCode.UInt64);

    private static long Bits(Enum value, bool isUnsigned64) =>
        isUnsigned64 ? unchecked((long)Convert.ToUInt64(value, CultureInfo.InvariantCulture)) : Convert.ToInt64(value, CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads <paramref name="property"/> of a record through a delegate bound to its getter, which costs a fraction of a
    /// reflected read; a property of a value type, or without a getter of its own kind, is read by reflection.
    /// </summary>
    private static Func<object, object?> ReaderOf(PropertyInfo property)
    {
        if (property.GetMethod is not { IsStatic: false } getter || property.DeclaringType is not { IsValueType: false } declaring ||
            property.PropertyType.IsByRef || property.PropertyType.IsByRefLike || property.PropertyType.IsPointer)
        {
            return property.GetValue;
        }
        var bind = typeof(ResponseContract).GetMethod(nameof(BoundReader), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(declaring, property.PropertyType);
        return (Func<object, object?>)bind.Invoke(null, [getter])!;
    }

    private static Func<object, object?> BoundReader<TRecord, TValue>(MethodInfo getter)
        where TRecord : class
    {
        var read = getter.CreateDelegate<Func<TRecord, TValue>>();
        return record => read((TRecord)record);
    }

    /// <param name="Read">Reads the field of a record.</param>
    /// <param name="IsPlain">A number, flag, text, id or time of day that breaks no rule beyond its attributes: not looked into.</param>
    private sealed record Field(PropertyInfo Property, Func<object, object?> Read, Rule[] Rules, bool NotNull, bool IsPlain)
    {
        /// <summary>The kind of thing the field's text names, when it names one.</summary>
        public KnownIds.Kind? RefersTo { get; init; }

        /// <summary>A plain field without rules that may be null: nothing about it can break the contract, so it is not read.</summary>
        public bool IsUnchecked => IsPlain && Rules.Length == 0 && !NotNull && RefersTo is null;
    }

    private static bool IsPlainType(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        return type == typeof(string) || type == typeof(bool) || type == typeof(char) || type == typeof(decimal) || type == typeof(Guid)
            || type == typeof(DateTime) || type == typeof(DateTimeOffset) || type == typeof(TimeSpan)
            || (type.IsPrimitive && type != typeof(float) && type != typeof(double));
    }
}
