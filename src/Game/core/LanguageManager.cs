using System.Globalization;
using Engine;

namespace Game.Core;

/// <summary>The languages of the client; the number is what the device store keeps under "language".</summary>
public enum Language
{
    English = 0,
    ChineseSimplified = 1,
    ChineseTraditional = 2,
    Spanish = 3,
    Portuguese = 4,
    German = 5,
    French = 6,
    Japan = 7,
    Russian = 8,

    /// <summary>The number of languages.</summary>
    Max = 9,
}

/// <summary>The player's language and the lookup of texts in it.</summary>
/// <remarks>
/// Screens take their texts from the language table by numeric text id; an id the table lacks comes back unchanged.
/// Until the tables are read (after the version check and the resource update) only the 20 built-in start-up texts
/// are available. A stored language number outside the known ones is kept as it is: every lookup then returns its
/// key, until <see cref="ChangeLanguage"/> moves it on. Main thread only.
/// </remarks>
public static class LanguageManager
{
    private const string LanguageKey = "language";
    private const int DefaultTextCount = 20;

    /// <summary>The current language; Simplified Chinese until <see cref="Init"/> runs at start-up.</summary>
    public static Language language = Language.ChineseSimplified;

    /// <summary>The start-up texts in English.</summary>
    public static readonly IReadOnlyList<string> defaultLanguageEN =
    [
        "Checking version...",
        "Discover the latest version of the game: Tap to update!",
        "Downloading Update ({0}%)",
        "Loading configuration...",
        "Connecting to server...",
        "Logging into server...",
        "Checking account...",
        "Initializing...",
        "Downloading new version...",
        "Connecting to Mall...",
        "System notification",
        "Tap to close",
        "Update Game",
        "Exit game",
        "Updating resource file...",
        "Getting server information...",
        "Login...",
        "Failed to Login",
        "Version",
        "Network Error",
    ];

    /// <summary>The start-up texts in Simplified Chinese.</summary>
    public static readonly IReadOnlyList<string> defaultLanguageCN =
    [
        "检查资源版本...",
        "发现游戏新版本,点击更新",
        "正在下载新版本中({0}%)",
        "加载配置...",
        "连接服务器...",
        "正在登陆服务器...",
        "正在取名字...",
        "正在初始化场景...",
        "正在下载新版本中...",
        "跳转页面...",
        "系统公告",
        "点击关闭",
        "更新游戏",
        "退出游戏",
        "更新资源文件...",
        "获取服务器信息...",
        "登录游戏中心...",
        "登录游戏中心失败",
        "版本号",
        "没有网络",
    ];

    /// <summary>The start-up texts in Traditional Chinese.</summary>
    public static readonly IReadOnlyList<string> defaultLanguageCN_FAN =
    [
        "檢查資源版本...",
        "發現遊戲新版本，點擊更新",
        "正在下載新版本中({0}%)",
        "加載配置...",
        "連接服務器...",
        "正在登陸服務器...",
        "正在取名字...",
        "正在初始化場景...",
        "正在下載新版本中...",
        "跳轉頁面...",
        "系統公告",
        "點擊關閉",
        "更新遊戲",
        "退出遊戲",
        "更新資源檔...",
        "獲取服務器資訊...",
        "登入遊戲中心...",
        "登入遊戲中心失敗",
        "版本號",
        "沒有網絡",
    ];

    /// <summary>The start-up texts in Spanish.</summary>
    public static readonly IReadOnlyList<string> defaultLanguageSP =
    [
        "Comprobando versión ...",
        "Descubre la última versión del juego: toca para actualizar.",
        "Descargando actualización ({0}%)",
        "Cargando configuración ...",
        "Conectando al servidor...",
        "Iniciando sesión en el servidor ...",
        "Cuenta de cheques...",
        "Inicializando ...",
        "Descargando nueva versión ...",
        "Conectando a la App Store ...",
        "Notificación del sistema",
        "Toca para cerrar",
        "Actualizar juego",
        "Salir del juego",
        "Actualizando archivo de recursos ...",
        "Obteniendo información del servidor ...",
        "Iniciar sesión...",
        "Error al iniciar sesión",
        "Versión",
        "Error de red",
    ];

    /// <summary>The start-up texts in Portuguese.</summary>
    public static readonly IReadOnlyList<string> defaultLanguagePT =
    [
        "A verificar versão...",
        "Descobre a nova versão do jogo: Carrega para atualizar!",
        "A transferir atualização ({0} %)",
        "A carregar atualização...",
        "A conetar ao servidor...",
        "A entrar no servidor...",
        "A verificar conta...",
        "Iniciando...",
        "A transferir nova versão...",
        "A conetar à App Store...",
        "Notificação de Sistema",
        "Carrega para fechar",
        "Atualizar Jogo",
        "Sair do Jogo",
        "A atualizar ficheiros adicionais...",
        "A obter informação do servidor...",
        "Entrar...",
        "Falha ao entrar",
        "版本号",
        "没有网络",
    ];

    /// <summary>The start-up texts in German.</summary>
    public static readonly IReadOnlyList<string> defaultLanguageDE =
    [
        "Prüfe Version…",
        "Entdecke die neuste Spielversion: Tippe zum Updaten!",
        "Lade Update ({0} %)",
        "Lade Konfigurierung…",
        "Verbinde mit Server…",
        "Server Login…",
        "Prüfe Account…",
        "Initialisiere…",
        "Lade neue Version…",
        "Verbinde mit App Store…",
        "Systemnachricht",
        "Schließen",
        "Updaten",
        "Verlassen",
        "Update Ressourcedatei…",
        "Erhalte Serverinformationen…",
        "Login…",
        "Login fehlgeschlagenn",
        "版本号",
        "没有网络",
    ];

    /// <summary>The start-up texts in French.</summary>
    public static readonly IReadOnlyList<string> defaultLanguageFR =
    [
        "Vérification de la version…",
        "Téléècharger la dernière version du jeu: Cliquer pour Mettre à jour!",
        "Téléchargement de la mise à jour ({0} %)",
        "Chargement de Configuration…",
        "Connexion au serveur …",
        "Connexion au serveur …",
        "Vérification du compte…",
        "Démarrage…",
        "Téléchargement de la nouvelle version…",
        "Connexion à App Store…",
        "Système de notification",
        "Appuyez pour fermer",
        "Update",
        "Quitter",
        "Mise à jour du fichier de ressources …",
        "Obtention d'informations du serveur ...",
        "Connexion…",
        "Connexion échoué",
        "版本号",
        "没有网络",
    ];

    /// <summary>The start-up texts in Japanese.</summary>
    public static readonly IReadOnlyList<string> defaultLanguageJP =
    [
        "バージョン確認中...",
        "新しいバージョンがあります。タップして更新してください",
        "新バージョンダウンロード中({0} %)",
        "設定をロードしています...",
        "サーバーに接続しています...",
        "サーバーにログイン中...",
        "アカウント確認中...",
        "初期化しています...",
        "新バージョンダウンロード中...",
        "ページを移動します...",
        "システムのお知らせ",
        "タップして閉じる",
        "ゲームの更新",
        "ゲームから退出",
        "リソースを更新しています...",
        "サーバー情報を収集しています...",
        "ゲームにログインします...",
        "ゲームのログインに失敗しました",
        "版本号",
        "没有网络",
    ];

    /// <summary>The start-up texts in Russian.</summary>
    public static readonly IReadOnlyList<string> defaultLanguageRuss =
    [
        "Проверка версии...",
        "Откройте для себя последнюю версию игры: Нажмите, чтобы обновить!",
        "Загрузка обновления ({0} %)",
        "Конфигурация загрузки...",
        "Подключение к серверу...",
        "Вход на сервер...",
        "Проверка аккаунта...",
        "Инициализация...",
        "Загрузка новой версии...",
        "Подключение к App Store...",
        "Уведомления",
        "Нажмите, чтобы закрыть",
        "Обновление игры",
        "Выйти из Игры",
        "Обновление файлов...",
        "Получение информации о сервере...",
        "Вход...",
        "Не удалось войти",
        "версия",
        "нет сети",
    ];

    /// <summary>Takes the stored language, or English when none is stored.</summary>
    public static void Init()
    {
        language = DeviceStore.HasKey(LanguageKey) ? (Language)DeviceStore.GetInt(LanguageKey) : Language.English;
    }

    /// <summary>The text of the id in the current language; the id itself when the table has no such row or the language is unknown.</summary>
    public static string GetText(string key)
    {
        if (!LanguageCFG.items.TryGetValue(key, out var row))
        {
            return key;
        }

        // Portuguese reads the European column; the Brazilian one is never shown.
        var text = language switch
        {
            Language.English => row.ContentEN_US,
            Language.ChineseSimplified => row.ContentCN_SI,
            Language.ChineseTraditional => row.ContentCN_TR,
            Language.Spanish => row.ContentES_ES,
            Language.Portuguese => row.ContentPT_PT,
            Language.German => row.ContentDE_DE,
            Language.French => row.ContentFR_FR,
            Language.Japan => row.ContentJP_JP,
            Language.Russian => row.ContentRU_RU,
            _ => key,
        };
        return text ?? "";
    }

    /// <summary>Moves to the next language (after Russian comes English) and stores it.</summary>
    /// <remarks>Raises no event: texts already on screen change only when their windows set them again.</remarks>
    public static void ChangeLanguage()
    {
        language = (Language)(((int)language + 1) % (int)Language.Max);
        DeviceStore.SetInt(LanguageKey, (int)language);
    }

    /// <summary>Start-up text <paramref name="index"/> in the current language; the index as decimal text when out of range.</summary>
    public static string GetDefaultText(int index)
    {
        var list = DefaultTexts(language);
        return list != null && index >= 0 && index < DefaultTextCount
            ? list[index]
            : index.ToString(CultureInfo.InvariantCulture);
    }

    private static IReadOnlyList<string>? DefaultTexts(Language lang) => lang switch
    {
        Language.English => defaultLanguageEN,
        Language.ChineseSimplified => defaultLanguageCN,
        Language.ChineseTraditional => defaultLanguageCN_FAN,
        Language.Spanish => defaultLanguageSP,
        Language.Portuguese => defaultLanguagePT,
        Language.German => defaultLanguageDE,
        Language.French => defaultLanguageFR,
        Language.Japan => defaultLanguageJP,
        Language.Russian => defaultLanguageRuss,
        _ => null,
    };

    [ResetStatics]
    private static void Reset() => language = Language.ChineseSimplified;
}
