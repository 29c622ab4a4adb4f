using MYHttpHelper;
using Quorin.Host.Dialogs;
using Quorin.Host.Scene;

namespace Quorin.Library
{
    /// <summary>
    /// The side web view beside the score detail page. The app keeps the view's wanted state (address, load
    /// request, visibility, margins) and hands all of it to the host every frame; the desktop host shows the
    /// address in a panel with a button that opens it in the system browser (there is no embedded browser).
    /// A component on "Main Camera".
    /// </summary>
    public sealed class WebView : Component
    {
        public const string ObjectName = "Main Camera";

        public static string lastRequestedUrl;
        public static bool loadRequest;
        public static bool visibility;
        public static int leftMargin, topMargin, rightMargin, bottomMargin;
        /// <summary>The side page (home), made from the site root when the view starts.</summary>
        public static string guanggaoUrl = "";

        /// <summary>The host's "updateWebView" (url, load request, visible, left, top, right, bottom margins).</summary>
        public static Action<string, bool, bool, int, int, int, int> updateWebView = WebViewPanel.Update;

        /// <summary>The account panel; while it is shown the view stays hidden.</summary>
        public SceneObject login;
        /// <summary>A client instance made at start (the view itself sends nothing).</summary>
        public HttpHelper httpHelper;

        /// <summary>The component on "Main Camera", or null.</summary>
        public static WebView Find() => Scene.Find(ObjectName)?.GetComponent<WebView>();

        public override void Start()
        {
            httpHelper = new HttpHelper();
            login ??= Scene.Find("login");
            guanggaoUrl = SiteApi.SidePage();
            ActivateWebView();
            HideWeb();
        }

        public override void Update() => UpdatePlatform();

        public static void LoadUrl(string url)
        {
            lastRequestedUrl = url;
            loadRequest = true;
        }

        public static void GoHome() => LoadUrl(guanggaoUrl);

        public void ShowWeb()
        {
            if (login != null && login.activeSelf) HideWeb();
            else visibility = true;
        }

        public static void HideWeb() => visibility = false;

        public static void SetMargin(int left, int top, int right, int bottom) =>
            (leftMargin, topMargin, rightMargin, bottomMargin) = (left, top, right, bottom);

        /// <summary>The hand-over of the whole state to the host; the load request goes once.</summary>
        public static void UpdatePlatform()
        {
            updateWebView?.Invoke(lastRequestedUrl ?? "", loadRequest, visibility, leftMargin, topMargin, rightMargin, bottomMargin);
            loadRequest = false;
        }

        /// <summary>The first set-up: the side page, and the right third of the screen below a 120-pixel band.</summary>
        public static void ActivateWebView()
        {
            LoadUrl(guanggaoUrl);
            SetMargin(2 * Screen.width / 3, 120, 0, 0);
        }

        public static void ResetForTests()
        {
            lastRequestedUrl = null;
            loadRequest = visibility = false;
            leftMargin = topMargin = rightMargin = bottomMargin = 0;
            guanggaoUrl = "";
            updateWebView = WebViewPanel.Update;
        }
    }
}
