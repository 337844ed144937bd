namespace Client.Tests.Bindings;

/// <summary>
/// Elements of host objects by number keys: <c>x[i]</c> counted from 0 like the host's own indexer, through a
/// type's indexer by int or, for arrays, through the list interface with the element type's conversions.
/// </summary>
public sealed class ElementTests() : BinderTest(samples: true)
{
    [Theory]
    [InlineData("local s = BinderSamples.Shelf.New() return s[0] .. s[2] .. s.Count", "ac3")]
    [InlineData("local s = BinderSamples.Shelf.New() s[1] = 'z' return s[1]", "z")]
    [InlineData("return BinderSamples.Ledger.New()[4]", 40.0)]
    // an indexer by text is not bound: the key is a member name like any other
    [InlineData("return BinderSamples.Shelf.New()['a']", null)]
    // a class table is not an object: number keys stay plain table keys
    [InlineData("return BinderSamples.Shelf[0]", null)]
    [InlineData("BinderSamples.Shelf[0] = 'mine' return BinderSamples.Shelf[0]", "mine")]
    [InlineData("local a = BinderSamples.Counter.Range(3) return a[0] + a[2] * 10", 31.0)]
    // an array element is read as its element type, and the host sees the change
    [InlineData("local a = BinderSamples.Counter.Range(2) a[1] = 7.9 return a[1]", 7.0)]
    [InlineData("local a = BinderSamples.Counter.Range(2) a[0] = 5 return BinderSamples.Counter.Sum(a)", 7.0)]
    [InlineData("local a = BinderSamples.Counter.Range(3) for i = 0, a.Length - 1 do a[i] = a[i] * 2 end return a:GetValue(2)", 6.0)]
    public void Number_keys_read_and_write_the_elements(string code, object? expected) =>
        Assert.Equal(expected, Lua(code));

    [Theory]
    [InlineData("local v = BinderSamples.Shelf.New()[3]", "Index was out of range")]
    [InlineData("local v = BinderSamples.Counter.Range(2)[-1]", "Index was outside the bounds of the array")]
    [InlineData("BinderSamples.Shelf.New()[0] = {}", "invalid value for BinderSamples.Shelf[] (string expected, got table)")]
    [InlineData("BinderSamples.Counter.Range(2)[0] = 'x'", "invalid value for System.Array[] (number expected, got string)")]
    // an index that is no element's is refused, never truncated or wrapped onto another element
    [InlineData("local v = BinderSamples.Shelf.New()[1.5]", "invalid element index for BinderSamples.Shelf[] (integer expected, got 1.5)")]
    [InlineData("BinderSamples.Shelf.New()[0.5] = 'z'", "invalid element index for BinderSamples.Shelf[] (integer expected, got 0.5)")]
    [InlineData("local v = BinderSamples.Ledger.New()[0/0]", "invalid element index for BinderSamples.Ledger[] (integer expected, got ")]
    [InlineData("local v = BinderSamples.Counter.Range(2)[2^32 + 1]", "element index 4294967297 of System.Array[] out of range")]
    [InlineData("BinderSamples.Counter.Range(2)[2^32] = 9", "element index 4294967296 of System.Array[] out of range")]
    [InlineData("local v = BinderSamples.Counter.Range(2)[-1/0]", "element index -inf of System.Array[] out of range")]
    [InlineData("BinderSamples.Ledger.New()[0] = 1", "the elements of BinderSamples.Ledger are read-only")]
    [InlineData("BinderSamples.Counter.New()[0] = 1", "BinderSamples.Counter has no variable number")]
    public void A_bad_element_access_is_a_script_error_at_the_calling_line(string code, string message)
    {
        var error = ErrorOf("local x = 1\n" + code);
        Assert.StartsWith("chunk:2: ", error);
        Assert.Contains(message, error);
    }
}
