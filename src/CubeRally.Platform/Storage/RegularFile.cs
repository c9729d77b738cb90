using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace CubeRally.Platform.Storage;

/// <summary>
/// Reads a small text file that may turn out to be something else: a named pipe would block the
/// start until someone writes to it, and a device such as /dev/zero would never end. Only a
/// regular file of at most the given size is read.
/// </summary>
public static partial class RegularFile
{
    // Linux's O_RDONLY | O_NONBLOCK | O_CLOEXEC: opening a pipe must not wait for a writer.
    private const int OpenFlags = 0x0 | 0x800 | 0x80000;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    /// <summary>The whole text, or null with <paramref name="problem"/> saying why it was not read.</summary>
    public static string? TryReadAllText(string path, int maxBytes, out string? problem)
    {
        problem = null;
        try
        {
            using var stream = OpenForReading(path);
            if (!stream.CanSeek)
            {
                problem = "it is not a regular file";
                return null;
            }
            var buffer = new byte[maxBytes + 1];
            int length = 0, read;
            while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0) length += read;
            if (length > maxBytes)
            {
                problem = $"it is larger than {maxBytes} bytes, or not a regular file";
                return null;
            }
            // The byte-order mark is skipped, as a text reader would.
            int start = length >= 3 && buffer[0] == 0xEF && buffer[1] == 0xBB && buffer[2] == 0xBF ? 3 : 0;
            return Encoding.UTF8.GetString(buffer, start, length - start);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }

    private static FileStream OpenForReading(string path)
    {
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        int fd = Open(path, OpenFlags);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is 13 or 1) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            throw new IOException($"{Marshal.GetPInvokeErrorMessage(errno)} : '{path}'", errno);
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize: 0);
    }
}
