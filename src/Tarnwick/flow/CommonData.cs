/*
 * Holds store, social and policy values as plain public fields with no logic, so a reader gets
 * whatever was last assigned. Until then each string is non-null placeholder text, so a null or
 * empty test does not reveal an unset value.
 */
namespace Tarnwick;

/// <summary>Store identifiers, links and policy addresses of the build. Placeholders until a build configures them.</summary>
public sealed class CommonData : ComponentSingleton<CommonData>
{
    public string BUNDLE_IDENTIFIER_APPLE = "BUNDLE_NAME";
    public string APPLE_ID = "EMPTY";
    public string APPLE_STORE = "EMPTY_URL";
    public string APPSTORE_LEADERBOARD = "EMPTY";
    /// <summary>
    /// Starts empty, not null, so a loop over it does nothing until entries are assigned.
    /// </summary>
    public string[] OTHER_APP_APPLE_ID = [];
    public string[] OTHER_APP_APPLE_URL = [];
    public string BUNDLE_IDENTIFIER_GOOGLE = "BUNDLE_NAME";
    public string GOOGLEPLAY_ID = "EMPTY";
    public string GOOGLE_PLAY = "EMPTY_URL";
    public string GOOPLEPLAY_LEADERBOARD = "EMPRY";
    public string[] OTHER_APP_GOOGLE_ID = [];
    public string[] OTHER_APP_GOOGLE_URL = [];
    public string PUBLISHER_FB = "EMPTY_URL";
    public string PUBLISHER_FB_ID = "EMPTY_URL";
    public string PUBLISHER_TW = "EMPTY_URL";
    public string DEVELOPER_FB = "EMPTY_URL";
    public string DEVELOPER_FB_ID = "EMPTY_URL";
    public string DEVELOPER_TW = "EMPTY_URL";
    public string PUBLISHER_INST = "EMPTY_URL";
    /// <summary>
    /// Nothing here switches between these test values and the ones above; the caller picks the
    /// field to read.
    /// </summary>
    public string BUNDLE_IDENTIFIER_TEST = "BUNDLE_NAME";
    public string APPLE_ID_TEST = "EMPTY";
    public string APPSTORE_LEADERBOARD_TEST = "EMPTY";
    public string BUNDLE_IDENTIFIER_GOOGLE_TEST = "BUNDLE_NAME";
    public string GOOGLEPLAY_ID_TEST = "EMPTY";
    public string GOOPLEPLAY_LEADERBOARD_TEST = "EMPRY";
    public string PRIVACY_POLICY_TARNWICK = "EMPRY";
    public string PRIVACY_POLICY_ADMOB = "EMPRY";
    public string PRIVACY_POLICY_SECOND_NETWORK = "EMPRY";
}
