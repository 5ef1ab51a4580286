using System.Globalization;

namespace Cubrio.Kit.Analytics;

/// <summary>The maker's ad-revenue measurement helpers; only the user-id maker is used, by the attribution service.</summary>
public static class OrvaneARM
{
    /// <summary>Makes customer user ids: the time of making, then random letters and digits.</summary>
    public class Util
    {
        public const string AUTO_ID_ALPHABET = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
        public const int AUTO_ID_LENGTH = 24;

        protected Util()
        {
        }

        /// <summary>Unix milliseconds (UTC) in decimal, "-", and 24 characters drawn uniformly from the alphabet.</summary>
        public static string generateOrvaneARMUserID() => generateOrvaneARMUserID(DateTime.UtcNow, Random.Shared);

        public static string generateOrvaneARMUserID(DateTime utcNow, Random random)
        {
            var milliseconds = new DateTimeOffset(utcNow.ToUniversalTime()).ToUnixTimeMilliseconds();
            Span<char> letters = stackalloc char[AUTO_ID_LENGTH];
            for (var i = 0; i < letters.Length; i++) letters[i] = AUTO_ID_ALPHABET[random.Next(AUTO_ID_ALPHABET.Length)];
            return milliseconds.ToString(CultureInfo.InvariantCulture) + "-" + new string(letters);
        }
    }
}
