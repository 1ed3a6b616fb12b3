using System.Net.Http.Headers;
using System.Text;
using Wobble.Engine;
using Wobble.Game.Core;

namespace Wobble.Game.App;

/// <summary>A small JSON POST. Replies reach the callback on the main thread, in a later frame.</summary>
public static class HttpManager
{
    /// <summary>Starts the POST and returns without waiting.</summary>
    public static void Post(string strUrl, string strData, Action<string>? cb) => _ = DoPost(strUrl, strData, cb);

    /// <summary>
    /// Posts <paramref name="strData"/> as UTF-8 JSON; on a 2xx answer hands the body to
    /// <paramref name="cb"/> on the main thread. Any failure is logged as an error and gives false.
    /// </summary>
    public static async Task<bool> DoPost(string strUrl, string strData, Action<string>? cb)
    {
        var result = true;
        HttpClient? client = null;
        try
        {
            client = new HttpClient();
            using var content = new StringContent(strData, Encoding.UTF8);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            using var response = await client.PostAsync(strUrl, content).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
            var body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            if (cb is not null)
            {
                // Game code is not thread-safe: the callback waits for the main thread's next frame.
                await MainThread.InvokeAsync(() => cb(body)).ConfigureAwait(false);
            }
        }
        catch (Exception ex)
        {
            result = false;
            Log.Error(ex.Message);
        }
        finally
        {
            client?.Dispose();
        }

        return result;
    }
}
