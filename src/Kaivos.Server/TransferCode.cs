using System.Security.Cryptography;
using System.Text;

namespace Kaivos.Server;

/// <summary>
/// One-time codes that a player reads off one device and types on another: twelve characters of an
/// alphabet without look-alikes (60 random bits), shown in groups of four; case, spaces and dashes are ignored.
/// </summary>
public static class TransferCode
{
    private const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    public static string New()
    {
        var text = new StringBuilder(14);
        for (var i = 0; i < 12; i++)
        {
            if (i is 4 or 8)
            {
                text.Append('-');
            }
            text.Append(Alphabet[RandomNumberGenerator.GetInt32(Alphabet.Length)]);
        }
        return text.ToString();
    }

    public static string Normalise(string code) =>
        new([.. code.ToUpperInvariant().Where(c => c is not ('-' or ' ')).Select(c => c switch { 'O' => '0', 'I' or 'L' => '1', _ => c })]);
}
