using System.Numerics;
using Nestling.Engine;
using Nestling.School;

namespace Vexa.Nestling;

// "반에 나누기": the teacher signs in with her school account (teachers only), picks one of her classes and
// publishes the level as it was proved, with the checker's verdict, to the school server. A level that
// has not passed every check, or was changed after, is not sent.
public partial class NeScene_LevelEditor
{
    public const float ShareShare = 0.25f;

    private GameObject? _share;
    private InputField? _teacherId, _teacherPassword;
    private List<ClassRow> _classes = new();
    private long? _shareClass;
    private bool _sharing;

    public bool IsTeacherSignedIn => NetworkManager.editorUuid.Length > 0;
    public IReadOnlyList<ClassRow> TeacherClasses => _classes;
    /// <summary>The level number the server gave the last level shared, or null.</summary>
    public long? SharedLevelId { get; private set; }

    private void BuildShare()
    {
        _share = Panel("Share", new Vector2(1 - SideShare, 0), new Vector2(1, (1 - TopShare) * ShareShare));
        RefreshShare();
    }

    private void RefreshShare()
    {
        if (_share is null || !IsAlive(_share)) return;
        foreach (var child in _share.Transform.Children.ToArray())
        {
            // the fields keep what was typed while signed out
            if (!IsTeacherSignedIn && (child.GameObject == _teacherId?.GameObject || child.GameObject == _teacherPassword?.GameObject)) continue;
            DestroyImmediate(child.GameObject);
        }
        int row = 0;
        RowLabel(_share, "ShareTitle", "반에 나누기", row++, 0.04f, 1f, top: 6f);
        if (!IsTeacherSignedIn)
        {
            _teacherId ??= Field("Share_TeacherId", "선생님 아이디", password: false);
            _teacherPassword ??= Field("Share_TeacherPassword", "비밀번호", password: true);
            Place(_teacherId.GameObject, row++, 0.03f, 0.97f, top: 6f);
            Place(_teacherPassword.GameObject, row++, 0.03f, 0.97f, top: 6f);
            Button(_share, "Share_SignIn", "선생님 로그인", row, 0.03f, 0.97f, SignIn, top: 6f);
            return;
        }
        _teacherId = _teacherPassword = null;
        RowLabel(_share, "ShareTeacher", $"{NetworkManager.editorTeacherName} 선생님", row++, 0.04f, 1f, top: 6f);
        for (int i = 0; i < _classes.Count && i < 4; i++)
        {
            var c = _classes[i];
            Button(_share, "Share_Class_" + c.ClassId, c.Name, row + i / 2, i % 2 == 0 ? 0.03f : 0.5f, i % 2 == 0 ? 0.5f : 0.97f,
                () => { _shareClass = c.ClassId; RefreshShare(); }, _shareClass == c.ClassId ? s_onColor : s_buttonColor, top: 6f);
        }
        row += (Math.Min(_classes.Count, 4) + 1) / 2;
        if (_classes.Count == 0) RowLabel(_share, "ShareNoClass", "맡은 반이 없어요 (선생님 페이지에서 만드세요)", row++, 0.04f, 1f, top: 6f);
        Button(_share, "Share_Publish", "반에 나누기", row, 0.03f, 0.97f, () => Publish(), IsProved && _shareClass is not null ? s_onColor : s_buttonColor.WithAlpha(0.5f), top: 6f);
    }

    private InputField Field(string name, string placeholder, bool password)
    {
        var go = DefaultControls.CreateInputField(default);
        go.Name = name;
        go.Transform.SetParent(_share!.Transform, false);
        var field = go.GetComponent<InputField>()!;
        if (field.TextComponent is { } t) t.FontSize = FontSize;
        if (field.Placeholder is Label ph)
        {
            ph.Text = placeholder;
            ph.FontSize = FontSize;
        }
        if (password) field.ContentType = InputContentType.Password;
        return field;
    }

    /// <summary>A teacher's key the editor starts with (the link from her page): she is signed in without typing.</summary>
    public static string? StartTeacherKey { get; set; }

    /// <summary>The teacher's key in a link "nestling://editor?uuid=KEY", or null when the link is no editor link.</summary>
    public static string? TeacherKeyOf(string? link)
    {
        if (link is null || link.Length > DeepLinkManager.MaxLinkLength
            || !Uri.TryCreate(link, UriKind.Absolute, out var uri)
            || !string.Equals(uri.Scheme, DeepLinkManager.LinkScheme, StringComparison.OrdinalIgnoreCase)
            || !string.Equals(uri.Host, ClassLevelApi.EditorLinkHost, StringComparison.OrdinalIgnoreCase)) return null;
        var key = DeepLinkManager.GetQueryParameter(link, DeepLinkManager.UuidKey);
        return key is { Length: > 0 and <= DeepLinkManager.MaxKeyLength } ? key : null;
    }

    /// <summary>Signs in with a key the teacher's page gave: her name and classes are asked for with it.</summary>
    public void SignInWithKey(string key)
    {
        Say("선생님 계정을 확인하는 중…");
        NetworkManager.ClassLevelCall(ClassLevelApi.EditorClasses, [(GameApi.Fields.Uuid, key)], (text, error) => SignedIn(text, error));
    }

    private void SignedIn(string? text, string? error)
    {
        if (!IsAlive(this)) return;
        var reply = text is null ? null : ReadReply<EditorLoginReply>(text);
        if (reply is not { Code: ReplyCode.Done, Data: { } data })
        {
            Say("로그인하지 못했어요: " + (error ?? reply?.Error ?? "알 수 없는 답"));
            return;
        }
        NetworkManager.editorUuid = data.Uuid;
        NetworkManager.editorTeacherName = data.Name;
        _classes = data.Classes.ToList();
        _shareClass = _classes.Count == 1 ? _classes[0].ClassId : null;
        Say(_shareClass is null ? $"{data.Name} 선생님, 어서 오세요. 나눌 반을 고르세요." : $"{data.Name} 선생님, 어서 오세요. 검사를 통과한 레벨을 {_classes[0].Name}에 나눌 수 있어요.");
        RefreshShare();
    }

    /// <summary>Signs the teacher in with the id and password typed in the share panel.</summary>
    public void SignIn() => SignIn(_teacherId?.Text ?? "", _teacherPassword?.Text ?? "");

    public void SignIn(string loginId, string password)
    {
        if (loginId.Trim().Length == 0)
        {
            Say("선생님 아이디를 적어 주세요.");
            return;
        }
        Say("로그인하는 중…");
        NetworkManager.ClassLevelCall(ClassLevelApi.EditorLogin, [(GameApi.Fields.LoginId, loginId.Trim()), (GameApi.Fields.LoginPw, password)], (text, error) => SignedIn(text, error));
    }

    /// <summary>Publishes the proved level to the chosen class; false (with why) when it cannot go.</summary>
    public bool Publish()
    {
        if (_sharing) return false;
        if (!IsTeacherSignedIn)
        {
            Say("먼저 선생님 계정으로 로그인하세요.");
            return false;
        }
        if (_shareClass is not long classId)
        {
            Say("나눌 반을 고르세요.");
            return false;
        }
        if (ProvedJson is not { } level || Verdict is not { } verdict)
        {
            Say("검사를 모두 통과한 레벨만 나눌 수 있어요. 바꾼 뒤에는 다시 검사하세요.");
            return false;
        }
        var summary = new ClassLevelVerdict(verdict.Passed, verdict.Faults, NeLevelChecker.Describe(verdict), ClassLevelApi.Digest(level));
        _sharing = true;
        Say("반에 나누는 중…");
        NetworkManager.ClassLevelCall(ClassLevelApi.Publish,
        [
            (GameApi.Fields.Uuid, NetworkManager.editorUuid), (ClassLevelApi.Fields.ClassId, classId),
            (ClassLevelApi.Fields.Name, Document.Name), (ClassLevelApi.Fields.Level, level), (ClassLevelApi.Fields.Verdict, SchoolJson.Write(summary)),
        ], (text, error) =>
        {
            _sharing = false;
            if (!IsAlive(this)) return;
            var reply = text is null ? null : ReadReply<PublishReply>(text);
            if (reply is not { Code: ReplyCode.Done })
            {
                Say("나누지 못했어요: " + (error ?? reply?.Error ?? "알 수 없는 답"));
                return;
            }
            SharedLevelId = reply.LevelId;
            var name = _classes.FirstOrDefault(c => c.ClassId == classId)?.Name ?? "";
            Say($"{name}에 나눴어요. 학생들은 로비의 \"우리 반 레벨\"에서 할 수 있어요.");
        });
        return true;
    }

    private static T? ReadReply<T>(string text) where T : class
    {
        try { return SchoolJson.Read<T>(text); }
        catch (System.Text.Json.JsonException) { return null; }
    }
}
