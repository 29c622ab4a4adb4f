/*
 * Turns presses on the account panel into site requests and applies their replies to the panel's
 * views. A press reaches AccountButton by object name, the handler checks the inputs, and GetThen
 * or PostThen sends the request on accountSlot; logout has its own logoutSlot. SMS code,
 * registration and reset first fetch a form hash and post with it. A successful login ends in
 * GetUSRinfo, whose reply sets ScenePublicVar.isLogo, saves usr and pwd and shows the logged-in
 * view. Awake must have run first, since it finds the scene objects and creates savedLogin.
 */
using System.Numerics;
using MYHttpHelper;
using Quorin.Core;
using Quorin.Host.Scene;

namespace Quorin.Library
{
    /// <summary>The account panel of the library screen: login, saved login, SMS codes, registration, reset, logout.</summary>
    public partial class TestScrollDemo
    {
        public const string AgreementText = "请查看用户协议与隐私政策，勾选下方复选框表示同意才能继续！";
        public const string BadLoginInputText = "用户名或者密码输入有误。";
        /// <summary>
        /// Appended directly to the name from the login reply, hence the leading comma.
        /// </summary>
        public const string WelcomeBackText = "，欢迎回来！";
        public const string GroupText = "用户组：";
        public const string RepeatLoginText = "您的账号已在别处登录，如果不是本人操作，请修改密码。";
        public const string AccountDeletedText = "您的账号已经注销，感谢您的使用！";
        public const string RelogText = "请退出重新登录一下！";
        public const string BadPhoneText = "手机号码错误。";
        public const string SpecialCharText = "用户名有特殊字符，是不是没有切换英文输入法";
        /// <summary>
        /// The 6 in this text matches the Length &lt; 6 tests in OnZhuce1 and OnGetPasswd; change
        /// them together.
        /// </summary>
        public const string ShortPasswordText = "密码太短，需要6位以上。";
        public const string PasswordsDifferText = "两次密码不一样。";
        public const string RegisteredText = "注册成功，欢迎您！";
        /// <summary>
        /// Used as a prefix: the site's message, or the failure text, follows it.
        /// </summary>
        public const string RegisterFailedText = "注册失败。";
        public const string ResetDoneText = "设置成功。";
        public const string ResetFailedText = "设置失败。";

        /// <summary>
        /// These objects are filled by FindAccountObjects and stay null when the scene has no
        /// object of that name.
        /// </summary>
        public SceneObject login, loginmsg, loginok, registerformPhone, getpasswordform;
        public SceneObject usename, mima, toggle2, loginMengban;
        public SceneObject phoneusename, phone, phoneregistermima1, phoneregistermima2, phoneYanzhenma, toggle,
            registerPhoneMengban, registerNameMengban;
        public SceneObject getpasswordphone, getpasswordYanzhenma, getpasswordmima1, getpasswordmima2;
        public SceneObject zhuxiaoBtn;
        /// <summary>User name and password of the last login attempt.</summary>
        public string usr = "", pwd = "";
        public string configLoginpath;
        /// <summary>The saved login (name file and protected password).</summary>
        public SavedLogin savedLogin;

        /// <summary>
        /// Called at the end of FindObjects, after UI is set, because Own searches below UI.
        /// </summary>
        void FindAccountObjects()
        {
            login = Own("login");
            // Searches only below the login panel, so an equal name elsewhere in the library is
            // not picked up; without a panel every lookup gives null.
            SceneObject In(string name) => login?.FindInSubtree(name);
            loginmsg = In("loginmsg");
            loginok = In("loginok");
            registerformPhone = In("registerformPhone");
            getpasswordform = In("getpasswordform");
            usename = In("usename");
            mima = In("mima");
            toggle2 = In("toggle2");
            loginMengban = In("loginMengban");
            phoneusename = In("phoneusename");
            phone = In("phone");
            phoneregistermima1 = In("phoneregistermima1");
            phoneregistermima2 = In("phoneregistermima2");
            phoneYanzhenma = In("phoneYanzhenma");
            toggle = In("toggle");
            registerPhoneMengban = In("registerPhoneMengban");
            registerNameMengban = In("registerNameMengban");
            getpasswordphone = In("getpasswordphone");
            getpasswordYanzhenma = In("getpasswordYanzhenma");
            getpasswordmima1 = In("getpasswordmima1");
            getpasswordmima2 = In("getpasswordmima2");
            zhuxiaoBtn = In("zhuxiaoBtn");
            // Update writes the waiting text here while accountSlot or logoutSlot awaits a reply.
            loginStatus = login?.FindChild(StatusLineName);
        }

        /// <summary>The account panel at s × s with s = (the screen's shorter side − 100) / 1000.</summary>
        void ScaleLoginPanel()
        {
            if (login == null) return;
            // On a 1920 × 1080 screen this is (1080 − 100) / 1000 = 0.98; the float divisor keeps
            // the fraction.
            float s = (Math.Min(Screen.width, Screen.height) - 100) / 1000f;
            // the depth scale stays 1: a flat panel needs none, and a zero scale leaves no inverse
            login.localScale = new Vector3(s, s, 1);
        }

        /// <summary>
        /// Reached from ButtonClick's default case, so a name unknown here too ends without effect.
        /// </summary>
        void AccountButton(string name)
        {
            switch (name)
            {
                case "ShowLogin": ShowLogin(); break;
                case "HideLogin": HideLogin(); break;
                case "Godenglu": Godenglu(); break;
                case "GoLoginOK": GoLoginOK(); break;
                case "GoZhuce": GoZhuce(); break;
                case "GoGetPasswe": GoGetPasswe(); break;
                case "OnLogin": OnLogin(); break;
                case "OutLogin": OutLogin(); break;
                case "Zhuxiao": Zhuxiao(); break;
                case "ShuaXinUSR": ShuaXinUSR(); break;
                case "OnZhucemaRegister": OnZhucemaRegister(); break;
                case "OnZhucemaGetpassword": OnZhucemaGetpassword(); break;
                case "OnZhucePhone": OnZhucePhone(); break;
                case "OnGetPasswd": OnGetPasswd(); break;
                case "OnLoginInputColor": OnLoginInputColor(); break;
                case "OnLoginInput": OnLoginInput(); break;
                case "OnRegisterInputColor": OnRegisterInputColor(); break;
                case "OnRegisterInput": OnRegisterInput(); break;
                // the agreement boxes and the masks over the inputs are bound by their own names
                case "toggle2": OnLoginInputColor(); break;
                case "loginMengban": OnLoginInput(); break;
                case "toggle": OnRegisterInputColor(); break;
                case "registerPhoneMengban":
                case "registerNameMengban": OnRegisterInput(); break;
                case "zhuxiaoBtn": Zhuxiao(); break;
                case "XieYi": break;
            }
        }

        static string TextOf(SceneObject o) => LibraryUi.Text(o);
        /// <summary>
        /// A missing toggle counts as off, so an agreement gate stays closed when its box is not
        /// found.
        /// </summary>
        static bool On(SceneObject t) => t != null && Ui.IsOn(t);

        // ---- views ----

        void Views(bool msg, bool ok, bool register, bool reset)
        {
            LibraryUi.Show(loginmsg, msg);
            LibraryUi.Show(loginok, ok);
            LibraryUi.Show(registerformPhone, register);
            LibraryUi.Show(getpasswordform, reset);
        }

        /// <summary>
        /// Each of these four passes exactly one true, which keeps the panel's views mutually
        /// exclusive.
        /// </summary>
        public void Godenglu() => Views(true, false, false, false);
        public void GoLoginOK() => Views(false, true, false, false);
        public void GoZhuce() => Views(false, false, true, false);
        public void GoGetPasswe() => Views(false, false, false, true);

        /// <summary>
        /// Shows the panel at once with whichever view was last visible; GetUSRinfo then switches
        /// to the logged-in view if the site reports a session.
        /// </summary>
        public void ShowLogin()
        {
            WebView.HideWeb();
            UI1UI2UI3(1);
            LibraryUi.Show(login, true);
            GetUSRinfo();
        }

        /// <summary>Hides the account panel; the reply it awaits (a login, a code, a form) is dropped.</summary>
        public void HideLogin()
        {
            accountSlot.Drop();
            LibraryUi.Show(login, false);
        }

        // ---- agreement gates ----

        public void OnLoginInputColor() =>
            Tramell.QueueOnMainThread(() => LibraryUi.Show(loginMengban, !On(toggle2)), 0.1f);

        /// <summary>
        /// Handles a press on the mask over the login inputs: a ticked box removes the mask,
        /// otherwise the agreement text is shown and the mask stays.
        /// </summary>
        public void OnLoginInput()
        {
            if (On(toggle2)) LibraryUi.Show(loginMengban, false);
            else Say(AgreementText);
        }

        /// <summary>
        /// The toggle is read inside the queued action, so the masks follow its state 0.1 s after
        /// the press, not at the press itself.
        /// </summary>
        public void OnRegisterInputColor() =>
            Tramell.QueueOnMainThread(() =>
            {
                bool off = !On(toggle);
                LibraryUi.Show(registerPhoneMengban, off);
                LibraryUi.Show(registerNameMengban, off);
            }, 0.1f);

        public void OnRegisterInput()
        {
            if (!On(toggle)) { Say(AgreementText); return; }
            LibraryUi.Show(registerPhoneMengban, false);
            LibraryUi.Show(registerNameMengban, false);
        }

        // ---- login ----

        public void OnLogin() => Tramell.QueueOnMainThread(() => OnLogin1(true));

        /// <summary>The login; <paramref name="shoudong"/> is true for the button, false for an automatic login.</summary>
        public void OnLogin1(bool shoudong)
        {
            if (!httpHelper.TestInternet()) return;
            // Automatic logins, from AutoLogin and after a registration, pass false and skip this
            // box.
            if (shoudong && !On(toggle2)) { Say(AgreementText); return; }
            // Both values are kept in fields because ShowUserInfo saves them later. They are
            // overwritten before the length check, so a refused input stays in them too.
            usr = TextOf(usename);
            pwd = TextOf(mima);
            // The least that passes is 2 characters for the name and 6 for the password;
            // ShowUserInfo repeats these limits before saving.
            if (usr.Length < 2 || pwd.Length < 6) { Say(BadLoginInputText); return; }
            PostThen(accountSlot, SiteApi.Login(usr, pwd), reply =>
            {
                if (reply.Ok && SiteReplies.Login(reply.Text, out var name))
                {
                    LibraryUi.ChildText(loginok, "usrname", name + WelcomeBackText);
                    // the login ends with the user information, unless the panel was closed meanwhile
                    Tramell.QueueOnMainThread(accountSlot.Guard(GetUSRinfo), 0.3f);
                    return;
                }
                // Covers both a failed request and a login the site refused.
                SayReply(reply);
            });
        }

        /// <summary>Reads the user's information; a logged-in reply shows the logged-in view and saves the login.</summary>
        public void GetUSRinfo() => GetThen(accountSlot, SiteApi.UserInfo(), reply => ShowUserInfo(reply.Html));

        void ShowUserInfo(string reply)
        {
            switch (SiteReplies.UserInfo(reply, out var group))
            {
                // An unusable reply says nothing about the session, so isLogo and the view stay as
                // they were.
                case UserInfoKind.Offline:
                    return;
                case UserInfoKind.NotLogin:
                case UserInfoKind.RepeatLogin:
                    // a login made elsewhere is no login of this app either: nothing is shown or saved
                    ScenePublicVar.isLogo = false;
                    return;
            }
            ScenePublicVar.isLogo = true;
            // The group is shown only when the check switch read by FirstLoad was on; otherwise
            // the line is blanked.
            LibraryUi.ChildText(loginok, "pubi", ScenePublicVar.checkok ? GroupText + group : "");
            LibraryUi.ChildText(loginok, "time", "");
            // The login is stored only once the site has confirmed a session. With no login
            // attempt in this run usr and pwd are still empty, and the length test keeps them from
            // replacing the stored login.
            if (usr.Length >= 2 && pwd.Length >= 6) savedLogin.Save(usr, pwd);
            GoLoginOK();
        }

        /// <summary>The automatic login of the first load, with the saved login when there is one.</summary>
        void AutoLogin()
        {
            // The inputs are filled first because OnLogin1 takes its values from them, not from
            // arguments.
            if (!savedLogin.TryRead(out var user, out var password)) return;
            LibraryUi.Text(usename, user);
            LibraryUi.Text(mima, password);
            OnLogin1(false);
        }

        // ---- logout, login elsewhere, deletion, refresh ----

        public void OutLogin() => Tramell.QueueOnMainThread(OutLogin2);

        /// <summary>The logout, then page 1 of the recommended list and the book list again, each once the step before is applied.</summary>
        public void OutLogin2()
        {
            // With its own slot, the logout survives HideLogin, which drops accountSlot. The
            // reply's content is ignored, and the saved login is left in place; callers that want
            // it gone delete it themselves.
            GetThen(logoutSlot, SiteApi.Logout(), _ =>
            {
                Godenglu();
                ScenePublicVar.isLogo = false;
                UI1UI2UI3(1);
                // The lists are set up again inside the callback because tuiJianList holds the new
                // page 1 only by then.
                ReloadRecommended(() =>
                {
                    InitUI(true, true, true);
                    UI1_VerticalStartScrollView(tuiJianList.Count, true);
                    if (UI1_VerticalScroll != null) UI1_VerticalScroll.moveTop = false;
                    // Without a follow-up action GetBooks0 returns at once while startSlot is
                    // waiting, so this does not compete with a running first load.
                    GetBooks0(bookUrl);
                });
            });
        }

        /// <summary>
        /// OutLogin2 only starts the logout, so the message, the clearing and ShowLogin all run
        /// before its reply is applied. ShowLogin's own request uses accountSlot and does not
        /// displace the logout.
        /// </summary>
        public void Repeatlogin()
        {
            OutLogin2();
            Say(RepeatLoginText);
            ForgetSavedLogin();
            ShowLogin();
            musicViewUI?.HideThis();
        }

        public void Zhuxiao()
        {
            Say(AccountDeletedText);
            OutLogin2();
            // Only the deletion depends on a saved login; the inputs below are cleared either way,
            // unlike in ForgetSavedLogin.
            if (savedLogin.Exists) savedLogin.Delete();
            LibraryUi.Text(usename, "");
            LibraryUi.Text(mima, "");
        }

        /// <summary>
        /// With nothing saved it returns early and leaves typed text in the inputs.
        /// </summary>
        void ForgetSavedLogin()
        {
            if (!savedLogin.Exists) return;
            savedLogin.Delete();
            LibraryUi.Text(usename, "");
            LibraryUi.Text(mima, "");
        }

        /// <summary>
        /// The panel opens at once; the logout is queued half a second later, and the message does
        /// not wait for its reply.
        /// </summary>
        public void ShuaXinUSR()
        {
            ShowLogin();
            Tramell.QueueOnMainThread(() =>
            {
                OutLogin();
                Say(RelogText);
            }, 0.5f);
        }

        // ---- SMS code, registration, reset ----

        public void OnZhucemaRegister()
        {
            // Read at the press, before queueing, so a later edit of the box does not change the
            // number used.
            var number = TextOf(phone);
            Tramell.QueueOnMainThread(() => GetYanZhenMa(number));
        }

        public void OnZhucemaGetpassword()
        {
            var number = TextOf(getpasswordphone);
            Tramell.QueueOnMainThread(() => GetYanZhenMa(number));
        }

        /// <summary>
        /// Shared by registration and reset. Only the length is tested: 10 or 12 characters are
        /// refused, and null counts as length 0.
        /// </summary>
        public void GetYanZhenMa(string phoneMber)
        {
            if (!httpHelper.TestInternet()) return;
            if ((phoneMber ?? "").Length != 11) { Say(BadPhoneText); return; }
            // The post starts inside the hash reply's callback, since the form needs that hash.
            // SayReply then tells the outcome, good or bad.
            WithFormHash(hash => PostThen(accountSlot, SiteApi.SmsCode(hash, phoneMber), SayReply));
        }

        /// <summary>Asks for the form hash; <paramref name="then"/> gets it, or the failure is told.</summary>
        void WithFormHash(Action<string> then) => GetThen(accountSlot, SiteApi.FormHash(), reply =>
        {
            // The follow-up runs only for a good reply, so no form is posted after a failed hash
            // request.
            if (reply.Ok) then(SiteReplies.FormHash(reply.Text));
            else Say(HttpHelper.FailureText(reply.Failure));
        });

        public void OnZhucePhone() => Tramell.QueueOnMainThread(OnZhuce1);

        /// <summary>
        /// The checks run in order and the first that fails shows its text and stops; no request
        /// goes out until all have passed.
        /// </summary>
        public void OnZhuce1()
        {
            if (!httpHelper.TestInternet()) return;
            // The inputs are copied once here, so edits made while the hash is on its way do not
            // reach the posted form.
            string user = TextOf(phoneusename), number = TextOf(phone), pw1 = TextOf(phoneregistermima1),
                pw2 = TextOf(phoneregistermima2), code = TextOf(phoneYanzhenma);
            // Only the character '?' is tested for.
            if (user.Contains('?')) { Say(SpecialCharText); return; }
            if (number.Length != 11) { Say(BadPhoneText); return; }
            if (pw1.Length < 6) { Say(ShortPasswordText); return; }
            if (pw1 != pw2) { Say(PasswordsDifferText); return; }
            if (!On(toggle)) { Say(AgreementText); return; }
            WithFormHash(hash => PostThen(accountSlot, SiteApi.Register(hash, number, code, user, pw1, pw2), reply =>
            {
                if (reply.Ok && SiteReplies.Succeeded(reply.Text))
                {
                    // The phone number, not the chosen user name, goes into the login box, and
                    // OnLogin1 reads it from there, so this must come before that call.
                    LibraryUi.Text(usename, number);
                    LibraryUi.Text(mima, pw1);
                    LibraryUi.Show(loginmsg, true);
                    LibraryUi.Show(loginok, false);
                    LibraryUi.Show(registerformPhone, false);
                    // The agreement was already checked with the registration's own toggle, so the
                    // login box is not asked for. The 11-character number and the password of at
                    // least 6 pass OnLogin1's length test.
                    OnLogin1(false);
                    Say(RegisteredText);
                    return;
                }
                Say(RegisterFailedText + SiteMessage.Shown(reply));
            }));
        }

        /// <summary>
        /// Follows the same pattern as OnZhuce1, but without a user name or an agreement check.
        /// </summary>
        public void OnGetPasswd()
        {
            if (!httpHelper.TestInternet()) return;
            string number = TextOf(getpasswordphone), pw1 = TextOf(getpasswordmima1), pw2 = TextOf(getpasswordmima2),
                code = TextOf(getpasswordYanzhenma);
            if (number.Length != 11) { Say(BadPhoneText); return; }
            if (pw1.Length < 6) { Say(ShortPasswordText); return; }
            if (pw1 != pw2) { Say(PasswordsDifferText); return; }
            // pw2 equals pw1 by now, so either would send the same password.
            WithFormHash(hash => PostThen(accountSlot, SiteApi.ResetPassword(hash, number, pw2, code), reply =>
            {
                if (reply.Ok && SiteReplies.Succeeded(reply.Text))
                {
                    // Prepares the login view with the new password but starts no login; the user
                    // presses the button, unlike after a registration.
                    LibraryUi.Text(usename, number);
                    LibraryUi.Text(mima, pw1);
                    Godenglu();
                    Say(ResetDoneText);
                    return;
                }
                Say(ResetFailedText + SiteMessage.Shown(reply));
            }));
        }
    }
}
