/*
 * Puts together the login scene around one UserLogin component: the widgets' buttons call its
 * methods, and it receives the labels and the two dialogs it has to change later. Build makes the
 * backdrop and its camera first, then the controller, then the login canvas with its buttons and
 * notice, and the delete confirmation on a canvas of its own. Both dialogs start hidden. Scaling
 * comes last, since it works from finished widgets.
 */
using System.Numerics;
using Game.Audio;
using Game.Battle;
using Game.Online;
using Platform.Core;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scene;
using Platform.Widgets;
using static Game.Scenes.LoginLayout;
using static Game.Scenes.UiFactory;

namespace Game.Scenes;

/// <summary>Builds the login scene: a backdrop of the game's towers, the title, the notice, the five buttons and the delete confirmation.</summary>
public static class LoginSceneBuilder
{
    public const string NoticeText =
        "欢迎来到挂机塔防！\n把防御塔拖到道路旁的塔位上，它们会自动攻击来犯的敌人。\n离开游戏时进度会自动保存。\n未成年玩家请注意每日游戏时间。";

    public static void Build(Engine engine)
    {
        GameCues.RegisterWith(engine);
        BuildBackdrop(engine);

        // The controller must exist before any widget, because the click handlers below bind to
        // its methods and the labels are stored in its fields.
        GameObject controllerObj = engine.CreateRoot("UserLogin");
        UserLogin login = controllerObj.AddComponent<UserLogin>();

        GameObject ui = Canvas(engine.CreateRoot("LoginCanvas"), "Login", 0);
        Panel(ui, "Shade", new Vector2(0.5f, 0), Vector2.Zero, new Vector2(4000, 230), new Color(12, 16, 28, 150), 0f);
        Label title = Label(ui, "Title", new Vector2(0.5f, 1), TitlePosition, new Vector2(600, 100), GameApp.Title, TitleFontSize, Palette.Gold);
        title.Gradient = new ColorGradient("Title", Color.FromHex("#FFF3B0"), Color.FromHex("#E09A2A"));
        Label(ui, "Subtitle", new Vector2(0.5f, 1), SubtitlePosition, new Vector2(600, 40), "守住道路，放置也能变强", 24, Palette.TextLight);

        login.VersionText = Label(ui, "Version", new Vector2(1, 0), new Vector2(-16, 14), new Vector2(260, 28), "", 16, Palette.TextDim, TextAlignment.Right);
        // With the pivot in the top right corner, offsets run from the window's corner to the
        // panel's own. The panel covers 16 to 246 pixels from the right edge and the name label 30
        // to 230, so the text keeps 14 pixels clear on the right and 16 on the left. Changing one
        // position or size means adjusting the other.
        Panel(ui, "NickNameBack", new Vector2(1, 1), new Vector2(-16, -16), new Vector2(230, 44), Palette.PanelDark, 0.5f).Rect.Pivot = new Vector2(1, 1);
        login.NickNameText = Label(ui, "NickName", new Vector2(1, 1), new Vector2(-30, -24), new Vector2(200, 28), "", 20, Palette.TextLight, TextAlignment.Right);
        login.NickNameText.Rect.Pivot = new Vector2(1, 1);
        // Long messages wrap onto a second line inside the window rather than run off its edges.
        login.StatusText = Label(ui, "Status", new Vector2(0.5f, 0), new Vector2(0, StatusY), new Vector2(StatusWidth, 56), "", 20, Palette.Gold);
        login.StatusText.WordWrap = true;

        BuildButtons(ui, login);
        login.Notice = BuildNotice(ui, login);
        login.DeleteConfirmation = BuildConfirmation(engine, login);

        // Last, once every widget exists: the scaler records the sizes they were built with.
        LoginUiScale scale = controllerObj.AddComponent<LoginUiScale>();
        scale.scaler.Register(ui);
        // The confirmation stands under its own root, so registering the login canvas does not
        // cover it.
        scale.scaler.Register(login.DeleteConfirmation);
        scale.Apply();
    }

    private static void BuildButtons(GameObject ui, UserLogin login)
    {
        // Button positions are centres, so a step is two half widths plus the gap: 150 + 24 = 174
        // between small buttons, and 110 + 24 + 75 = 209 from the sign-in button to its
        // neighbours. The centres come out at -383, -209, 0 and 209, with 24 pixels between
        // neighbouring edges.
        float smallStep = SmallButtonSize.X + ButtonGap;
        float signInHalf = SignInSize.X / 2f + ButtonGap + SmallButtonSize.X / 2f;
        var bottom = new Vector2(0.5f, 0);
        Button signIn = Button(ui, "SignIn", bottom, new Vector2(0, ButtonRowY), SignInSize, "登录", Palette.ButtonWarm, 30);
        signIn.AddClickHandler(() => login.DoLogin());
        Button(ui, "GroupChat", bottom, new Vector2(-signInHalf, ButtonRowY), SmallButtonSize, "加入玩家群", Palette.Button).AddClickHandler(login.AddQQ);
        Button(ui, "Quit", bottom, new Vector2(-signInHalf - smallStep, ButtonRowY), SmallButtonSize, "退出游戏", Palette.PanelLight).AddClickHandler(login.DoQuit);
        // Only opens the question; the deletion itself hangs on the confirmation's own button.
        Button(ui, "DeleteSave", bottom, new Vector2(signInHalf, ButtonRowY), SmallButtonSize, "删除存档", Palette.Error).AddClickHandler(login.AskDeleteData);
    }

    private static GameObject BuildNotice(GameObject ui, UserLogin login)
    {
        Image panel = Panel(ui, "Notice", new Vector2(0.5f, 0.5f), NoticePosition, NoticeSize, new Color(28, 34, 52, 235), 0.12f);
        // Lets the panel take pointer hits, so a click on the notice does not fall through to what
        // lies behind it.
        panel.RaycastTarget = true;
        GameObject notice = panel.Owner;
        notice.AddComponent<TweeningControl>();
        Label(notice, "Heading", new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(400, 36), "公告", 28, Palette.Gold);
        Label(notice, "Body", new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(NoticeSize.X - 40, 200), NoticeText, 18, Palette.TextLight);
        Button(notice, "CloseNotice", new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(140, 40), "知道了", Palette.Button, 20)
            .AddClickHandler(login.CloseNotice);
        // Hidden only after its contents are in place; the caller keeps the returned object in the
        // controller, which can then show it.
        notice.SetActive(false);
        return notice;
    }

    /// <summary>
    /// Builds the question on a separate canvas of order 10, over the login canvas at 0, and
    /// returns the whole layer, so that showing or hiding it takes the mask and the box together.
    /// </summary>
    private static GameObject BuildConfirmation(Engine engine, UserLogin login)
    {
        GameObject layer = Canvas(engine.CreateRoot("ConfirmCanvas"), "DeleteConfirmation", 10);
        layer.AddComponent<Image>().Color = Palette.Mask;
        // The mask covers the layer and catches the pointer, which keeps the login buttons
        // underneath from being pressed while the question is open.
        layer.GetComponent<Image>()!.RaycastTarget = true;
        GameObject box = Panel(layer, "Box", new Vector2(0.5f, 0.5f), Vector2.Zero, ConfirmSize, Palette.PanelLight, 0.12f).Owner;
        Label(box, "Question", new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(440, 36), "确定要删除存档吗？", 26, Palette.TextLight);
        Label(box, "Detail", new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(440, 60),
            "存档会改名保存在数据文件夹中，不会被销毁。\n下次进入游戏将从头开始。", 17, Palette.TextDim);
        Button(box, "ConfirmDelete", new Vector2(0.5f, 0), new Vector2(-90, 40), new Vector2(150, 46), "确定删除", Palette.Error)
            .AddClickHandler(login.DeleteData);
        Button(box, "CancelDelete", new Vector2(0.5f, 0), new Vector2(90, 40), new Vector2(150, 46), "取消", Palette.Button)
            .AddClickHandler(login.CancelDeleteData);
        layer.SetActive(false);
        return layer;
    }

    private static void BuildBackdrop(Engine engine)
    {
        GameObject cameraObj = engine.CreateRoot("Main Camera");
        cameraObj.LocalPosition = CameraPosition;
        Camera camera = cameraObj.AddComponent<Camera>();
        camera.Target = CameraTarget;
        camera.FieldOfView = CameraFieldOfView;
        engine.MainCamera = camera;

        GameObject root = engine.CreateRoot("Backdrop");
        // The slab is 0.5 tall around -0.3, so its top lies at -0.05, just under the grass at 0.
        // Its size equals the plate's, which leaves edge strips one unit wide.
        Models.BoardEdge(root, Palette.GrassDark, new Vector3(0, -0.3f, 0), new Vector3(30, 0.5f, 16), 30, 16);
        Models.Part(root, PrimitiveShape.Plane, Palette.Grass, Vector3.Zero, new Vector3(30, 1, 16), "Grass");
        // The road's top is at 0.02, above the grass, so the two surfaces do not coincide and
        // flicker. It spans z 2.6 to 4.2, and the enemy places in LoginLayout fall inside that
        // band.
        Models.Part(root, PrimitiveShape.Cube, Palette.Path, new Vector3(0, 0.01f, 3.4f), new Vector3(30, 0.02f, 1.6f), "Road");

        List<Template> towers = Models.Towers();
        // Stops at the shorter list, so an extra tower kind without a place is left out.
        for (int i = 0; i < towers.Count && i < TowerPlaces.Length; i++)
        {
            // A pedestal 0.2 tall centred at 0.1 ends at 0.2, the height at which the model is set
            // down; change both together.
            Models.Part(root, PrimitiveShape.Cylinder, Palette.Pedestal, TowerPlaces[i] + new Vector3(0, 0.1f, 0), new Vector3(1.6f, 0.2f, 1.6f), "Pedestal");
            GameObject model = towers[i].Instantiate(root);
            model.LocalPosition = TowerPlaces[i] + new Vector3(0, 0.2f, 0);
            model.LocalScale = new Vector3(1.4f);
        }
        List<Template> enemies = Models.Enemies();
        // Kinds repeat when there are fewer of them than places, and the count test keeps the
        // remainder from dividing by zero when there are none.
        for (int i = 0; i < EnemyPlaces.Length && enemies.Count > 0; i++)
        {
            GameObject enemy = enemies[i % enemies.Count].Instantiate(root);
            enemy.LocalPosition = EnemyPlaces[i];
        }
        Vector3[] trees = [new(-10f, 0, -4f), new(-8.4f, 0, -5.5f), new(9.5f, 0, -4.5f), new(8f, 0, -6f), new(0f, 0, -6.5f)];
        foreach (Vector3 p in trees)
        {
            GameObject tree = root.CreateChild("Tree");
            tree.LocalPosition = p;
            Models.Part(tree, PrimitiveShape.Cylinder, Color.FromHex("#6B4A2B"), new Vector3(0, 0.4f, 0), new Vector3(0.3f, 0.8f, 0.3f));
            // The crown reaches from 0.5 to 2.1 and the trunk up to 0.8, so they overlap and show
            // no gap.
            Models.Part(tree, PrimitiveShape.Cone, Color.FromHex("#2F7A3A"), new Vector3(0, 1.3f, 0), new Vector3(1.3f, 1.6f, 1.3f));
        }
    }
}
