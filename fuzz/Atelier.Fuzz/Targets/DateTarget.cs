using System.Globalization;
using System.Text;
using Atelier.Engine;
using Atelier.Game.Progression;
using Atelier.Game.Clock;

namespace Atelier.Fuzz;

/// <summary>
/// The Date header of the time source's answer, read as the trusted clock reads it and turned into
/// the local time it sets. A date the parser takes must be one moment in UTC that reads back the
/// same from its own RFC 1123 form.
/// </summary>
public sealed class DateTarget : FuzzTarget
{
    public override string Name => "date";
    public override string Reads => "the Date header of the time source's answer";

    public override void Prepare(string scratch) => Log.EchoToConsole = false;

    public override void Run(byte[] input)
    {
        // A header's value arrives as text of single bytes.
        var header = Encoding.Latin1.GetString(input);
        if (!RealTimeManager.TryParseHttpDate(header, out var utc))
        {
            Outcome = "refused";
            return;
        }
        Check(utc.Offset == TimeSpan.Zero, $"\"{header}\" gave a time {utc.Offset} off UTC");
        _ = utc.ToLocalTime().DateTime;
        var again = utc.ToString("r", CultureInfo.InvariantCulture);
        Check(RealTimeManager.TryParseHttpDate(again, out var back) && back == utc, $"\"{header}\" gave {again}, which does not read back as itself");
        Outcome = again;
    }

    public override IEnumerable<(string Name, byte[] Bytes)> Seeds(SeedSources from)
    {
        yield return ("imf-fixdate.txt", "Wed, 23 Dec 2026 12:03:01 GMT"u8.ToArray());
        yield return ("rfc850.txt", "Wednesday, 23-Dec-26 12:03:01 GMT"u8.ToArray());
        yield return ("asctime.txt", "Wed Dec 23 12:03:01 2026"u8.ToArray());
        yield return ("leap-day.txt", "Tue, 29 Feb 2028 23:59:59 GMT"u8.ToArray());
    }
}
