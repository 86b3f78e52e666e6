/*
 * Reads the JSON body of a notification frame and passes its printed text, language, show times
 * and private flag to the processor, while a body that is too large or cannot be read is logged
 * and dropped here instead of thrown to the caller of Parse.
 */
using System.Text;
using System.Text.Json;
using Engine;
using Game.core;

namespace Game.session;

public sealed partial class ServerMessageParser
{
    private static readonly JsonSerializerOptions s_noticeJson = new() { IncludeFields = true };

    /// <summary>The notice JSON is read from the raw bytes as UTF-8, from the first line end on.</summary>
    private void HandleNotification(byte[] bytes, int lineEnd)
    {
        string message;
        ServerGenericMessage notice;
        try
        {
            // The count includes the line end itself, which JSON skips as white space.
            if (bytes.Length - lineEnd > WireLimits.kMaxNoticeJsonBytes)
                throw new FormatException($"Notification above {WireLimits.kMaxNoticeJsonBytes} bytes");
            var json = Encoding.UTF8.GetString(bytes, lineEnd, bytes.Length - lineEnd);
            notice = JsonSerializer.Deserialize<ServerGenericMessage>(json, s_noticeJson)
                ?? throw new FormatException("Notification is null");
            message = notice.Print();
        }
        catch (Exception)
        {
            Debug.LogError("Fail to parse server notification message");
            return;
        }
        // A notice that prints as empty text is dropped without a log line.
        if (message.Length == 0) return;
        m_processor.RecvNotification(message, notice.language ?? "", notice.minShowSeconds, notice.maxShowSeconds, notice.isPrivate);
    }
}
