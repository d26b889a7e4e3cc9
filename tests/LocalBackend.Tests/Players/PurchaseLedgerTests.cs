/*
 * Checks that a purchase ledger keeps each transaction tied to the player who first claimed it,
 * even after its file is damaged on disk. The tests make claims, overwrite the ledger's file and
 * then open a second ledger on the same folder, which has to work from the copy beside that file.
 * xUnit builds a new instance for each test case, so the folder and the log belong to one case
 * alone.
 */
using Tidecall.LocalBackend.Players;

namespace Tidecall.LocalBackend.Tests.Players;

public sealed class PurchaseLedgerTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tidecall-ledger-tests", Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = [];
    private static readonly Guid Buyer = Guid.Parse("00000000-0000-0000-0000-0000000000b1");
    private static readonly Guid Other = Guid.Parse("00000000-0000-0000-0000-0000000000b2");

    /// <summary>
    /// Directory.Delete throws on a missing folder, so a test has to make a claim before it ends.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private PurchaseLedger Open() => new(_folder, _log.Add);

    private string FileOf => Path.Combine(_folder, PurchaseLedger.FileName);

    [Theory]
    [InlineData("truncated", false)]
    [InlineData("empty", false)]
    [InlineData("null", false)]
    [InlineData("garbage", false)]
    [InlineData("truncated", true)]
    [InlineData("null", true)]
    [InlineData("garbage", true)]
    public void A_damaged_ledger_goes_on_from_its_copy_and_without_a_good_one_refuses_every_claim(string how, bool copyToo)
    {
        var ledger = Open();
        Assert.True(ledger.Claim("txn-1", Buyer));
        Assert.True(ledger.Claim("txn-2", Buyer));
        var content = File.ReadAllBytes(FileOf);
        File.WriteAllBytes(FileOf, FileDamage.Apply(how, content));
        if (copyToo)
        {
            File.WriteAllBytes(FileOf + ".last-good", FileDamage.Apply(how, content));
        }

        var reopened = Open();

        if (copyToo)
        {
            // Losing the owners would let a transaction be granted twice.
            Assert.Throws<InvalidDataException>(() => reopened.Claim("txn-1", Other));
            Assert.Contains(_log, line => line.Contains("real-money purchases are refused"));
            return;
        }
        // A claim answers true to the owner however often it is repeated, and false to anyone
        // else.
        Assert.False(reopened.Claim("txn-2", Other));
        Assert.True(reopened.Claim("txn-1", Buyer));
        Assert.True(reopened.Claim("txn-3", Other));
        // A third ledger reads the folder again, which shows that a claim made after the recovery
        // was saved too.
        Assert.False(Open().Claim("txn-3", Buyer));
        Assert.Contains(_log, line => line.Contains("goes on from its last good copy"));
    }

    [Fact]
    public void A_claim_the_copy_holds_beyond_a_damaged_ledger_stays_with_the_one_who_made_it()
    {
        var ledger = Open();
        ledger.Claim("txn-1", Buyer);
        // These bytes know txn-1 but not txn-2, so after the damage the claim of txn-2 can come
        // from the copy alone.
        var before = File.ReadAllBytes(FileOf);
        ledger.Claim("txn-2", Buyer);
        // The claim of txn-2 reached the copy, and the ledger's own write of it was cut off.
        File.WriteAllBytes(FileOf, before[..(before.Length - 3)]);

        var reopened = Open();

        Assert.False(reopened.Claim("txn-2", Other));
        Assert.True(reopened.Claim("txn-2", Buyer));
    }
}
