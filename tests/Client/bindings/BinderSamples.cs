/*
 * Supplies the types whose members the binding tests call from Lua. The bodies do small,
 * predictable arithmetic or text work, so that a wrong overload, a lost default or a bad
 * conversion shows up in the result. The expected values in the tests are derived from these
 * bodies, so changing a constant, a default or a return value here changes what those tests must
 * expect.
 */
using System.Numerics;
using Engine;
using LuaRuntime;

// Small types exported by SampleBinder: one of each shape and member kind the binding surface handles.
namespace BinderSamples
{
    public class Counter
    {
        public const int Limit = 10;

        /// <summary>
        /// Static, so it keeps counting across tests in one process. The other constructors chain
        /// to the parameterless one, so a construction adds exactly one.
        /// </summary>
        public static int created;

        public int value;

        public readonly int id = 7;

        public Counter() => created++;

        public Counter(int start) : this() => value = start;

        public Counter(string label) : this() => Label = label;

        public string Label { get; set; } = "";

        public int Doubled => value * 2;

        public int WriteOnly { set => this.value = value; }

        public int InitOnly { get; init; }

        public event Action? Changed;

        /// <summary>
        /// The `Add` overloads return the state after the change, not the amount added; the text
        /// overload works on `Label` and leaves `value` alone.
        /// </summary>
        public int Add(int amount) => value += amount;

        public int Add(int a, int b) => value += a + b;

        public string Add(string text) => Label += text;

        /// <summary>
        /// The factor is cut to a whole number before multiplying: with `value` 3, the default
        /// gives 6 and 2.5 would also give 6.
        /// </summary>
        public double Scale(double factor = 2) => value *= (int)factor;

        /// <summary>
        /// A null `c` is written out as "nil", so `Join("a")` gives "a-nil" and a left-out argument
        /// stays visible in the result.
        /// </summary>
        public string Join(string a, string b = "-", string? c = null) => a + b + (c ?? "nil");

        /// <summary>
        /// Exchanges nothing: it negates the number and appends to the text, so (3, "x") becomes
        /// (-3, "x!").
        /// </summary>
        public void Swap(ref int a, ref string b)
        {
            a = -a;
            b = b + "!";
        }

        /// <summary>
        /// `half` is set for odd input too: 7 gives 3 with false, 8 gives 4 with true.
        /// </summary>
        public bool TryHalf(int x, out int half)
        {
            half = x / 2;
            return x % 2 == 0;
        }

        /// <summary>
        /// Returns -1 for no callback, otherwise calls it with 1, 2 and 3 and returns 3, so both
        /// the arguments and the result can be checked.
        /// </summary>
        public int Each(Action<int>? f)
        {
            if (f is null) return -1;
            for (int i = 1; i <= 3; i++) f(i);
            return 3;
        }

        public Vector3 Offset(Vector3 by) => by + new Vector3(value, 0, 0);

        public Mode Pick(Mode mode) => mode;

        public object? Pass(object? anything) => anything;

        public long Big(long n) => n + 1;

        /// <summary>
        /// Appends byte 33, the exclamation mark, so "ab" comes back as "ab!".
        /// </summary>
        public byte[] Bytes(byte[] data) => [.. data, 33];

        public static Counter Parse(string text) => new(int.Parse(text));

        public static int Sum(int[] values) => values.Sum();

        public static string Concat(params string[] parts) => string.Join("+", parts);

        /// <summary>
        /// Needs at least one point, because `Max` over an empty float sequence throws.
        /// </summary>
        public static float Far(Vector3[] points) => points.Max(p => p.X);

        public static int[] Range(int count) => [.. Enumerable.Range(1, count)];

        public void Fail() => throw new InvalidOperationException("the counter is jammed");

        [NotForScripts]
        public void Secret() { }

        [NotForScripts]
        public int hidden;

        public int Excluded() => 0;

        public T Echo<T>(T x) => x;

        public void Raise() => Changed?.Invoke();

        public override string ToString() => "Counter(" + value + ")";
    }

    /// <summary>
    /// The gap before 5 tells conversion by value from conversion by position: 5 is `Auto`,
    /// although it is the third member.
    /// </summary>
    public enum Mode
    {
        Off,
        On,
        Auto = 5,
    }

    public class Outer
    {
        public string name = "outer";

        public class Inner
        {
            public string name = "inner";
        }

        public enum Kind
        {
            Small = 1,
            Large = 2,
        }
    }

    public class Box<T>
    {
        public T? content;
    }

    public class Base
    {
        /// <summary>
        /// Uses the runtime type, so a subclass instance reports its own name.
        /// </summary>
        public string Greet() => "base of " + GetType().Name;

        public virtual string Who => "base";
    }

    public class Middle : Base
    {
        public string FromMiddle() => "middle";
    }

    public class Derived : Middle
    {
        public override string Who => "derived";
    }

    /// <summary>
    /// A mutable structure: `Grow` changes the instance it is called on, so a binding that worked
    /// on a copy would lose the change.
    /// </summary>
    public struct Point(float x, float y)
    {
        public float X = x;

        public float Y = y;

        public readonly float Length() => MathF.Sqrt(X * X + Y * Y);

        public void Grow(float by)
        {
            X += by;
            Y += by;
        }

        public static Point operator +(Point a, Point b) => new(a.X + b.X, a.Y + b.Y);

        public static bool operator ==(Point a, Point b) => a.X == b.X && a.Y == b.Y;

        public static bool operator !=(Point a, Point b) => !(a == b);

        public override readonly bool Equals(object? obj) => obj is Point p && p == this;

        public override readonly int GetHashCode() => HashCode.Combine(X, Y);

        public override readonly string ToString() => $"({X}, {Y})";
    }

    public static class Helpers
    {
        public static int answer = 42;

        public static int Twice(int x) => x * 2;

        public static int Triple(this Counter counter) => counter.value * 3;

        /// <summary>
        /// Returns the same instance it received, typed as the caller's own subclass, so calls can
        /// be chained.
        /// </summary>
        public static T Renamed<T>(this T counter, string label) where T : Counter
        {
            counter.Label = label;
            return counter;
        }

        /// <summary>
        /// Reads the virtual `Who`, so `Derived` gives "described derived". A member that merely
        /// hides `Who`, as in `LazyMid`, is not seen through `Base`.
        /// </summary>
        public static string Describe(this Base b) => "described " + b.Who;
    }

    public class Spinner : Behaviour
    {
        public float speed = 1;

        public float Spin() => speed * 2;

        public Spinner? Other(Spinner? other) => other;
    }

    // elements by an int indexer; the indexer by text never reaches the scripts
    public class Shelf
    {
        private readonly List<string> labels = ["a", "b", "c"];

        public string this[int index]
        {
            get => labels[index];
            set => labels[index] = value;
        }

        /// <summary>
        /// Answers -1 for an unknown label, whereas the integer indexer throws when out of range.
        /// </summary>
        public int this[string label] => labels.IndexOf(label);

        public int Count => labels.Count;
    }

    public class Ledger
    {
        public int this[int index] => index * 10;
    }

    public class Lazy
    {
        public static string Hello() => "lazy hello";
    }

    // opened on request, between two classes registered at start-up
    public class LazyMid : Base
    {
        /// <summary>
        /// Hides the base property rather than overriding it, so the answer depends on the static
        /// type used for the call.
        /// </summary>
        public new string Who => "lazy mid";

        public string MidOnly() => "mid only";
    }

    public class LazyLeaf : LazyMid;
}
