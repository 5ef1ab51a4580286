/*
 * Checks the managed Md5 hash in two ways: against fixed digests of known texts, and against the
 * runtime's own MD5 over pseudo-random data from a fixed seed, so a failure repeats on the next
 * run.
 */
using System.Security.Cryptography;
using System.Text;
using Cubrio.Platform.Systems;

namespace Cubrio.Tests.Platform;

public class Md5Tests
{
    [Theory]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("a", "0CC175B9C0F1B6A831C399E269772661")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("message digest", "F96B697D7CB7938D525A2F31AAF161D0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "C3FCD3D76192E4007DFB496CCA67E13B")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57EDF4A22BE3C955AC49DA2E2107B67A")]
    public void Digests_match_the_published_test_suite(string text, string expected) =>
        Assert.Equal(expected, Convert.ToHexString(Md5.HashData(Encoding.ASCII.GetBytes(text))));

    [Fact]
    public void Agrees_with_the_runtime_around_every_padding_boundary()
    {
        var random = new Random(5);
        // Padding adds one marker byte and an 8-byte length, up to a multiple of 64. So 55 bytes
        // still fit one block (55 + 1 + 8 = 64), while 56 need a second; 119 and 120 are the same
        // step one block later.
        foreach (var length in new[] { 1, 55, 56, 57, 63, 64, 65, 119, 120, 127, 128, 129, 1000 })
        {
            var data = new byte[length];
            random.NextBytes(data);
#pragma warning disable CA5351 // the runtime's MD5 is the oracle the managed one is checked against
            Assert.Equal(MD5.HashData(data), Md5.HashData(data));
#pragma warning restore CA5351
        }
    }
}
