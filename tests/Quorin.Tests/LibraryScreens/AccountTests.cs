using System.Text;
using Quorin.Core;
using Quorin.Host.Network;
using Quorin.Library;
using Quorin.Tests.Site;

namespace Quorin.Tests.LibraryScreens
{
    /// <summary>Login, the saved login, SMS codes, registration, reset and logout against the stand-in.</summary>
    public class AccountTests : LibraryTestBase
    {
        public AccountTests(StandInFixture fixture) : base(fixture) { }

        string UserMsg => Path.Combine(Data, SavedLogin.FileName);

        /// <summary>
        /// Fills in the form, sets the agreement box and presses the button, then runs for a moment
        /// so that queued work finishes. It asserts nothing, so refused logins can use it too.
        /// </summary>
        void Login(string user, string password, bool tick = true)
        {
            Type("usename", user);
            Type("mima", password);
            Tick("toggle2", tick);
            Screen.ButtonClick("OnLogin");
            Run(0.5f);
        }

        [Fact]
        public void A_login_greets_shows_the_group_and_saves_the_name_and_a_protected_password()
        {
            var phone = Account("琴童", "secret123");
            Build();
            ScenePublicVar.checkok = true;
            // Drops messages from the start-up, so the empty list below speaks for the login
            // alone.
            ClearDialogs();
            Login(phone, "secret123");

            Assert.Empty(Host.Dialogs);
            Assert.True(ScenePublicVar.isLogo);
            Assert.True(Obj("loginok").activeSelf);
            Assert.False(Obj("loginmsg").activeSelf);
            Assert.Equal("琴童，欢迎回来！", TextOf(Obj("usrname")));
            Assert.Equal("用户组：普通会员", TextOf(Obj("pubi")));
            // the name alone in the file; the password is in neither the name file nor the secrets file in clear
            Assert.Equal(phone, File.ReadAllText(UserMsg));
            // Every file directly in the data folder is searched, so a password leaking into some
            // new file there would also be caught.
            foreach (var f in Directory.GetFiles(Data))
                Assert.DoesNotContain("secret123", Encoding.UTF8.GetString(File.ReadAllBytes(f)));
            // The key and secrets files must be readable and writable by their owner only. Windows
            // has no Unix file modes, so the check is skipped there.
            if (!OperatingSystem.IsWindows())
                foreach (var name in new[] { FileCredentialStore.KeyFileName, FileCredentialStore.SecretsFileName })
                    Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(Data, name)));
            // the password is percent-encoded in the body, never in the address
            var post = Requests("phonemimalogin").Single();
            // %73%65%63 is "sec", the start of the password: even plain letters are encoded. An
            // ordinary URL encoder would leave them as they are and fail this check.
            Assert.Contains("phone_password=%73%65%63", post.Body);
            Assert.DoesNotContain("secret", post.Target);
        }

        /// <summary>
        /// Logs in once, imitates a restart by resetting the statics while the data folder stays,
        /// and expects the second Build to log in by itself.
        /// </summary>
        [Fact]
        public void The_saved_login_logs_in_at_the_next_start_without_the_agreement_box()
        {
            var phone = Account("自动", "pass654321");
            Build();
            Login(phone, "pass654321");
            Assert.True(ScenePublicVar.isLogo);

            // a new start of the app: fresh scene, fresh cookies
            Screen.pictures.Stop();
            Quorin.Host.Scene.Scene.ResetForTests();
            Tramell.ResetForTests();
            ScenePublicVar.isLogo = false;
            // Forgets the manual login, so the single request found at the end must be the
            // automatic one.
            Site.ClearRequests();
            Build();
            // The box is off after the restart, yet the login goes through; the agreement is
            // required for the button only.
            Assert.False(Ui.IsOn(Obj("toggle2")));
            Run(0.5f);
            Assert.True(ScenePublicVar.isLogo);
            Assert.Equal(phone, TextOf(Obj("usename")));
            Assert.Single(Requests("phonemimalogin"));
        }

        /// <summary>
        /// The older file holds name and password joined by a bar. After the automatic login the
        /// file must contain the name alone, and the password must be found in the credential store
        /// under that name.
        /// </summary>
        [Fact]
        public void A_saved_login_of_the_earlier_form_logs_in_and_is_rewritten_with_the_name_only()
        {
            var phone = Account("旧版", "oldpass99");
            File.WriteAllText(UserMsg, phone + "|oldpass99");
            Build();
            Run(0.5f);
            Assert.True(ScenePublicVar.isLogo);
            Assert.Equal(phone, File.ReadAllText(UserMsg));
            var store = new FileCredentialStore(Data);
            Assert.Equal("oldpass99", store.Load(phone));
        }

        /// <summary>
        /// The first row fails on a one-character name with a six-character password, the second on
        /// a five-character password. Both give the same message and send no login request.
        /// </summary>
        [Theory]
        [InlineData("a", "123456")]
        [InlineData("ab", "12345")]
        public void Short_names_or_passwords_are_refused_before_anything_is_sent(string user, string password)
        {
            Build();
            Site.ClearRequests();
            ClearDialogs();
            Login(user, password);
            Assert.Equal(new[] { TestScrollDemo.BadLoginInputText }, Host.Dialogs);
            Assert.Empty(Requests("phonemimalogin"));
        }

        /// <summary>
        /// The same account is tried twice. With the box off, only the agreement message appears
        /// even though the password is right; with the box on, the wrong password is refused by the
        /// site and no name file is written.
        /// </summary>
        [Fact]
        public void The_login_button_asks_for_the_agreement_box_first_and_shows_a_refused_login()
        {
            var phone = Account("门", "rightpass");
            Build();
            ClearDialogs();
            Login(phone, "rightpass", tick: false);
            Assert.Equal(new[] { TestScrollDemo.AgreementText }, Host.Dialogs);
            ClearDialogs();
            Login(phone, "wrongpass");
            Assert.Equal(new[] { "登录失败，用户名或密码错误。" }, Host.Dialogs);
            Assert.False(ScenePublicVar.isLogo);
            Assert.False(File.Exists(UserMsg));
        }

        /// <summary>
        /// The two forms have separate boxes: toggle2 governs the login mask and toggle the two
        /// registration masks. The masks appear only after a short run, while hiding one takes
        /// effect at the press.
        /// </summary>
        [Fact]
        public void Agreement_gates_show_the_masks_while_the_box_is_off()
        {
            Build();
            Tick("toggle2", false);
            Screen.ButtonClick("OnLoginInputColor");
            Run(0.2f);
            Assert.True(Obj("loginMengban").activeSelf);
            Tick("toggle2");
            Screen.ButtonClick("OnLoginInput");
            Assert.False(Obj("loginMengban").activeSelf);
            Tick("toggle", false);
            Screen.ButtonClick("OnRegisterInputColor");
            Run(0.2f);
            Assert.True(Obj("registerPhoneMengban").activeSelf && Obj("registerNameMengban").activeSelf);
            ClearDialogs();
            Screen.ButtonClick("OnRegisterInput");
            Assert.Equal(new[] { TestScrollDemo.AgreementText }, Host.Dialogs);
        }

        [Fact]
        public void Registration_with_an_sms_code_logs_the_new_account_in()
        {
            Build();
            var phone = "138" + Random.Shared.Next(10000000, 99999999);
            var name = "新人" + Random.Shared.Next(1000, 9999);
            Type("phone", phone);
            ClearDialogs();
            Screen.ButtonClick("OnZhucemaRegister");
            Run(0.1f);
            Assert.Equal(new[] { "验证码已发送，请注意查收。" }, Host.Dialogs);
            Type("phoneusename", name);
            Type("phoneregistermima1", "newpass1");
            Type("phoneregistermima2", "newpass1");
            Type("phoneYanzhenma", Site.SmsCodeFor(phone));
            Tick("toggle");
            ClearDialogs();
            Screen.ButtonClick("OnZhucePhone");
            Run(0.5f);
            Assert.Equal(new[] { TestScrollDemo.RegisteredText }, Host.Dialogs);
            // Registration copies the phone number and password into the login form and then logs
            // in, so the user does not type them again.
            Assert.Equal(phone, TextOf(Obj("usename")));
            Assert.Equal("newpass1", TextOf(Obj("mima")));
            Assert.True(ScenePublicVar.isLogo);
            Assert.True(Obj("loginok").activeSelf);
            var body = Requests("aloneregister").Single().Body;
            Assert.Contains("alone_username=" + SiteText.UrlEncode(name), body);
        }

        /// <summary>
        /// The first row breaks two rules, a special character and a phone number of seven digits,
        /// and must report the name first. The other rows break one rule each: phone numbers of ten
        /// and twelve digits, a password of five characters, passwords that differ, and the box
        /// left off.
        /// </summary>
        [Theory]
        [InlineData("a?b", "1380000", "123456", "123456", true, TestScrollDemo.SpecialCharText)]
        [InlineData("name", "1380000000", "123456", "123456", true, TestScrollDemo.BadPhoneText)]
        [InlineData("name", "138000000000", "123456", "123456", true, TestScrollDemo.BadPhoneText)]
        [InlineData("name", "13800000000", "12345", "12345", true, TestScrollDemo.ShortPasswordText)]
        [InlineData("name", "13800000000", "123456", "123457", true, TestScrollDemo.PasswordsDifferText)]
        [InlineData("name", "13800000000", "123456", "123456", false, TestScrollDemo.AgreementText)]
        public void Registration_checks_run_in_order_before_anything_is_sent(string name, string phone, string pw1, string pw2, bool tick, string message)
        {
            Build();
            Site.ClearRequests();
            Type("phoneusename", name);
            Type("phone", phone);
            Type("phoneregistermima1", pw1);
            Type("phoneregistermima2", pw2);
            Tick("toggle", tick);
            ClearDialogs();
            Screen.ButtonClick("OnZhucePhone");
            Run(0.1f);
            Assert.Equal(new[] { message }, Host.Dialogs);
            Assert.Empty(Requests("homesms"));
        }

        /// <summary>
        /// The form passes the local checks but no code was ever requested for this number, so the
        /// site refuses it. The dialog joins the fixed failure text with the reason from the reply.
        /// </summary>
        [Fact]
        public void A_failed_registration_shows_the_reply_after_its_text()
        {
            Build();
            Type("phoneusename", "name");
            Type("phone", "13700000001");
            Type("phoneregistermima1", "123456");
            Type("phoneregistermima2", "123456");
            Type("phoneYanzhenma", "000000");
            Tick("toggle");
            ClearDialogs();
            Screen.ButtonClick("OnZhucePhone");
            Run(0.1f);
            Assert.Equal(new[] { "注册失败。短信验证码错误。" }, Host.Dialogs);
        }

        /// <summary>
        /// Ten and twelve digits bracket the accepted length of eleven, so the check must test for
        /// equality and not just a minimum.
        /// </summary>
        [Theory]
        [InlineData("1380000000")]
        [InlineData("138000000001")]
        public void Sms_codes_need_eleven_digits(string phone)
        {
            Build();
            Site.ClearRequests();
            Type("getpasswordphone", phone);
            ClearDialogs();
            Screen.ButtonClick("OnZhucemaGetpassword");
            Run(0.1f);
            Assert.Equal(new[] { TestScrollDemo.BadPhoneText }, Host.Dialogs);
            Assert.Empty(Requests("homesms"));
        }

        [Fact]
        public void A_password_reset_fills_the_login_form_and_the_new_password_logs_in()
        {
            var phone = Account("忘记", "firstpass");
            Build();
            Type("getpasswordphone", phone);
            Screen.ButtonClick("OnZhucemaGetpassword");
            Run(0.1f);
            Type("getpasswordYanzhenma", Site.SmsCodeFor(phone));
            Type("getpasswordmima1", "secondpass");
            Type("getpasswordmima2", "secondpass");
            ClearDialogs();
            Screen.ButtonClick("OnGetPasswd");
            // The message is there straight after the press, without running the screen in
            // between.
            Assert.Equal(new[] { TestScrollDemo.ResetDoneText }, Host.Dialogs);
            Assert.True(Obj("loginmsg").activeSelf);
            Assert.Equal(phone, TextOf(Obj("usename")));
            Assert.Contains("newpassword=" + SiteText.UrlEncode("secondpass"), Requests("lostpw").Single().Body);
            // Logging in with the new password proves that the site really changed it and that the
            // screen did not merely say so.
            Login(phone, "secondpass");
            Assert.True(ScenePublicVar.isLogo);

            // The second half repeats the reset with passwords that differ in the last letter; the
            // mismatch must be the only message.
            ClearDialogs();
            Type("getpasswordmima1", "abcdef");
            Type("getpasswordmima2", "abcdeg");
            Screen.ButtonClick("OnGetPasswd");
            Assert.Equal(new[] { TestScrollDemo.PasswordsDifferText }, Host.Dialogs);
        }

        [Fact]
        public void Logout_shows_the_login_form_reloads_the_home_panel_and_keeps_the_saved_login()
        {
            var phone = Account("退出", "leavepass");
            Build();
            Login(phone, "leavepass");
            // Moves away from page 1 so that the reset to the first page after logout can be seen.
            Screen.tuijianCurrentPage = 3;
            Screen.ButtonClick("OutLogin");
            Run(0.1f);
            Assert.False(ScenePublicVar.isLogo);
            Assert.True(Obj("loginmsg").activeSelf);
            Assert.Equal(1, Screen.tuijianCurrentPage);
            Assert.Equal(10, Screen.tuiJianList.Count);
            // An ordinary logout keeps the saved name file. Compare the login from elsewhere and
            // the account deletion, which both remove it.
            Assert.True(File.Exists(UserMsg));
            Assert.Single(Requests("logout=yes"));
        }

        [Fact]
        public void A_login_elsewhere_logs_out_forgets_the_saved_login_and_opens_the_panel()
        {
            var phone = Account("别处", "elsewhere1");
            Build();
            Login(phone, "elsewhere1");
            // the same account logs in on another device
            var other = new MYHttpHelper.HttpHelper();
            var form = SiteApi.Login(phone, "elsewhere1");
            other.PostAndGetHtml(form.Url, form.Body, SiteApi.ContentType, null, true);
            ClearDialogs();
            // The screen learns of the other login only when it next asks the site for something,
            // here by opening the favourites.
            Screen.ButtonClick("ShoucanQupu");
            Assert.Contains(TestScrollDemo.RepeatLoginText, Host.Dialogs);
            // Both halves of the saved login must go, the name file and the stored password. If
            // either stayed, the next start could try to log in again and push out the other
            // device.
            Assert.False(File.Exists(UserMsg));
            Assert.Equal("", TextOf(Obj("usename")));
            Assert.True(Obj("login").activeSelf);
            Assert.Null(new FileCredentialStore(Data).Load(phone));
        }

        [Fact]
        public void Account_deletion_is_offered_only_for_the_switch_one_and_logs_out()
        {
            Site.DeletionSwitch = "0";
            Build();
            Assert.False(Obj("zhuxiaoBtn").activeSelf);
            // The switch takes effect when the screen is built, so the scene is torn down and
            // built again after the value changes.
            Screen.pictures.Stop();
            Quorin.Host.Scene.Scene.ResetForTests();
            Site.DeletionSwitch = "1";
            Build();
            Assert.True(Obj("zhuxiaoBtn").activeSelf);

            var phone = Account("注销", "deleteme1");
            Login(phone, "deleteme1");
            Site.ClearRequests();
            ClearDialogs();
            Screen.ButtonClick("Zhuxiao");
            // The deletion notice must come first. The saved login is removed, exactly one logout
            // request is sent, and no SMS code is asked for.
            Assert.Equal(TestScrollDemo.AccountDeletedText, Host.Dialogs[0]);
            Assert.False(File.Exists(UserMsg));
            Assert.Single(Requests("logout=yes"));
            Assert.Empty(Requests("homesms"));
        }

        /// <summary>
        /// The refusal also opens the login panel with its form visible, so the user can go on from
        /// there.
        /// </summary>
        [Fact]
        public void Opening_the_favourites_logged_out_asks_for_a_login()
        {
            Build();
            ClearDialogs();
            Screen.ButtonClick("ShoucanQupu");
            Assert.Equal(TestScrollDemo.NotLoggedInText, Host.Dialogs[0]);
            Assert.True(Obj("login").activeSelf);
            Assert.True(Obj("loginmsg").activeSelf);
            Assert.False(ScenePublicVar.isLogo);
        }

        [Fact]
        public void Offline_the_user_information_leaves_panel_and_saved_login_as_they_were()
        {
            var phone = Account("离线", "offline12");
            Build();
            Login(phone, "offline12");
            // The network is cut only after the login, which needs it. Failing to reach the site
            // must not be taken for a lost session, or going offline would log the user out and
            // erase the saved login.
            NetworkReachability.Forced = false;
            Screen.ButtonClick("ShowLogin");
            Assert.True(Obj("loginok").activeSelf);
            Assert.True(ScenePublicVar.isLogo);
            Assert.True(File.Exists(UserMsg));
        }
    }
}
