/*
 * Pins two small contracts of the engine base: the API address is derived from the server address
 * at each read, and a data record's clone is shallow.
 */
namespace Vexa.Tests.core;

[Collection("framework")]
public sealed class VEngineBaseTests
{
    [Fact]
    public void Api_url_follows_the_content_server_url()
    {
        var before = VEngineBase.ContentServerUrl;
        // The address is static, so it is put back even when an assertion fails.
        try
        {
            Assert.Equal("http://127.0.0.1:5000/api", VEngineBase.ContentServerApiUrl);
            VEngineBase.ContentServerUrl = "https://content.test";
            Assert.Equal("https://content.test/api", VEngineBase.ContentServerApiUrl);
        }
        finally { VEngineBase.ContentServerUrl = before; }
    }

    private sealed class Record : VNetData
    {
        public List<int> Items = new();
        public int Count;
    }

    [Fact]
    public void A_clone_copies_values_and_shares_references()
    {
        var a = new Record { Guid = 42, Count = 3 };
        a.Items.Add(1);
        var b = Assert.IsType<Record>(a.Clone());
        Assert.NotSame(a, b);
        Assert.Equal(42, b.Guid);
        b.Count = 4;
        b.Guid = 7;
        b.Items.Add(2);
        Assert.Equal(3, a.Count);
        Assert.Equal(42, a.Guid);
        // The 2 was added through b: both records hold the same list, while Count and Guid are
        // separate.
        Assert.Equal([1, 2], a.Items);
    }
}
