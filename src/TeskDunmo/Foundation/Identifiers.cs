namespace TeskDunmo.Foundation;

/// <summary>
/// The player's id for the live-ops server. A desktop build has no advertising, app-set or vendor id, so the
/// SDK's own id, made once and kept in the preference store, is the one used.
/// </summary>
public static class Identifiers
{
    /// <summary>The preference key the id is kept under.</summary>
    public const string UserIdKey = "tesk_sdk_user_id";
    private static readonly Lock Gate = new();

    /// <summary>The player's id: the one kept in the preference store, or a new one made and kept on first call.</summary>
    public static string GetUserId()
    {
        lock (Gate)
        {
            var store = SdkEnvironment.Store;
            if (store.TryGetString(UserIdKey, out var id) && !string.IsNullOrWhiteSpace(id))
            {
                return id;
            }

            id = Guid.NewGuid().ToString();
            store.SetString(UserIdKey, id);
            store.Save();
            return id;
        }
    }
}
