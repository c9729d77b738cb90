using System.Globalization;

namespace CubeRally.Tracks;

/// <summary>Why a track code could not be read, and where.</summary>
/// <param name="TokenIndex">Position of the bad token, counted from 0.</param>
/// <param name="Token">The token as written ("" for an empty one).</param>
public sealed record TrackCodeError(int TokenIndex, string Token, string Reason)
{
    public string Message => Token.Length == 0
        ? $"token {TokenIndex + 1} is empty: {Reason}"
        : $"token {TokenIndex + 1} \"{Token}\" {Reason}";
}

/// <summary>A track code read as piece numbers; on failure, the pieces before the bad token and the error.</summary>
public sealed record TrackCodeParse(IReadOnlyList<int> Pieces, TrackCodeError? Error)
{
    public bool Ok => Error is null;
}

/// <summary>
/// Reads track codes: a dash list of decimal piece numbers. Leading zeros carry no meaning, so "7" and
/// "07" are the same piece. Reading stops at the first bad token, as building does.
/// </summary>
public static class TrackCodeParser
{
    /// <summary>Reads a whole code, checking each number against <paramref name="pieceCount"/> when given.</summary>
    public static TrackCodeParse Parse(string? code, int pieceCount = int.MaxValue)
    {
        var pieces = new List<int>();
        if (string.IsNullOrEmpty(code))
            return new TrackCodeParse(pieces, new TrackCodeError(0, "", "a track code needs at least one piece number"));

        string[] tokens = code.Split('-');
        for (int i = 0; i < tokens.Length; i++)
        {
            if (!TryReadToken(tokens[i], out int piece, out string? reason))
                return new TrackCodeParse(pieces, new TrackCodeError(i, tokens[i], reason!));
            if (piece >= pieceCount)
                return new TrackCodeParse(pieces, new TrackCodeError(i, tokens[i],
                    $"is not a piece number: pieces run from 0 to {pieceCount - 1}"));
            pieces.Add(piece);
        }
        return new TrackCodeParse(pieces, null);
    }

    /// <summary>Reads one token as a piece number: decimal digits only, no sign, no blanks.</summary>
    public static bool TryReadToken(string token, out int piece, out string? reason)
    {
        piece = 0;
        if (token.Length == 0)
        {
            reason = "a piece number is missing (a doubled, leading or trailing dash)";
            return false;
        }
        foreach (char c in token)
        {
            if (c < '0' || c > '9')
            {
                reason = "is not a decimal piece number";
                return false;
            }
        }
        if (!int.TryParse(token, NumberStyles.None, CultureInfo.InvariantCulture, out piece))
        {
            reason = "is too large to be a piece number";
            return false;
        }
        reason = null;
        return true;
    }
}
