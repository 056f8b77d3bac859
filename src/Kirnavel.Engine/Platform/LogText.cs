using System.Globalization;
using System.Text;

namespace Kirnavel.Engine.Platform;

/// <summary>
/// What a log line may hold of a message: control characters (line breaks, NUL, escapes) written as "\n", "\0",
/// "\u001b" and the like, so outside text (a product name, a request line) can neither forge a line nor make the log
/// binary; and no more than <see cref="MAX_CHARS"/> characters, so a huge value is not echoed whole.
/// </summary>
public static class LogText
{
    public const int MAX_CHARS = 4000;

    public static string Clean(string message)
    {
        int length = Math.Min(message.Length, MAX_CHARS);
        if (message.Length <= MAX_CHARS && !NeedsEscape(message))
        {
            return message;
        }

        var text = new StringBuilder(length + 64);
        for (int i = 0; i < length; i++)
        {
            char c = message[i];
            if (char.IsHighSurrogate(c) && i + 1 < message.Length && char.IsLowSurrogate(message[i + 1]))
            {
                text.Append(c).Append(message[++i]);
                continue;
            }

            switch (c)
            {
                case '\n':
                    text.Append("\\n");
                    break;
                case '\r':
                    text.Append("\\r");
                    break;
                case '\t':
                    text.Append("\\t");
                    break;
                case '\0':
                    text.Append("\\0");
                    break;
                default:
                    if (IsUnsafe(c))
                    {
                        text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        text.Append(c);
                    }

                    break;
            }
        }

        if (message.Length > length)
        {
            text.Append(CultureInfo.InvariantCulture, $"… ({message.Length - length} more characters)");
        }

        return text.ToString();
    }

    private static bool NeedsEscape(string message)
    {
        for (int i = 0; i < message.Length; i++)
        {
            char c = message[i];
            if (char.IsHighSurrogate(c) && i + 1 < message.Length && char.IsLowSurrogate(message[i + 1]))
            {
                i++;
            }
            else if (c is '\n' or '\r' or '\t' or '\0' || IsUnsafe(c))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Control characters, line and paragraph separators, and surrogates that are not a pair.</summary>
    private static bool IsUnsafe(char c) => char.IsControl(c) || c is '\u2028' or '\u2029' || char.IsSurrogate(c);
}
