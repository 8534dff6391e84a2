-- The game's texts in the ten languages of the boot: English, simplified and traditional Chinese, Russian,
-- Japanese, Korean, French, German, Spanish and Portuguese. The language follows the locale the host
-- reports until the player picks one in the settings; the choice is saved with the progress.

local i18n = {}

local texts = {
    en = {
        fullscreen = "Fullscreen (F9)",
        music_volume = "Music", effects_volume = "Effects",
        language_name = "English",
        switch_account = "Switch account", signed_in = "Signed in as %s",
        title = "Gem Garden", play = "Play", levels = "Levels", settings = "Settings", language = "Language",
        close = "Close", level = "Level %d", moves = "Moves", best = "Best %d", pause = "Paused",
        resume = "Resume", retry = "Retry", map = "Map", next = "Next", win = "Level Complete!",
        lose = "Out of Moves", win_detail = "Score %d", start = "Start", combo = "Combo x%d",
        reshuffle = "No moves left - shuffling!", sweet = "Sweet!", great = "Great!", amazing = "Amazing!",
        save_reset = "Your saved progress could not be read and was reset.", locked = "Locked",
        goals = "Goals", booster_hammer = "Hammer", booster_shuffle = "Shuffle", booster_moves = "+5 Moves",
        no_boosters = "None left - win levels and earn stars to get more.", hammer_hint = "Tap a tile to smash it.",
        bonus = "Bonus! Moves left turn into blasts", skip = "Skip", earned = "Reward: %s",
        continue_moves = "+5 Moves (%d)", start_extra = "Start +5 (%d)",
        goal_score = "Score %d points", goal_collect = "Collect %d", goal_jelly = "Clear %d jelly",
        goal_ice = "Break %d ice", goal_crate = "Break %d crates", goal_chain = "Break %d chains",
        goal_ingredients = "Bring %d acorns down", moves_count = "%d moves",
        tip_line = "Four in a line make a striped gem: it clears its whole row or column.",
        tip_area = "An L or T shape makes a glowing gem: it blasts the tiles around it.",
        tip_color = "Five in a line make a colour bomb: swap it to clear every gem of a kind.",
        tip_jelly = "Jelly lies under gems: match on top of it to clear it.",
        tip_ice = "Ice holds a gem in place: match it or blast it to crack the ice.",
        tip_crate = "Crates break when you match right next to them.",
        tip_chain = "A chained gem cannot move: match it to break the chain.",
        tip_ingredient = "Bring the acorns to the bottom of the board.",
    },
    zh = {
        fullscreen = "全屏（F9）",
        music_volume = "音乐", effects_volume = "音效",
        language_name = "简体中文",
        switch_account = "切换账号", signed_in = "当前账号：%s",
        title = "宝石花园", play = "开始", levels = "关卡", settings = "设置", language = "语言",
        close = "关闭", level = "第%d关", moves = "步数", best = "最高 %d", pause = "暂停",
        resume = "继续", retry = "重试", map = "地图", next = "下一关", win = "过关！",
        lose = "步数用完了", win_detail = "得分 %d", start = "开始", combo = "连击 x%d",
        reshuffle = "没有可走的步了，重新洗牌！", sweet = "不错！", great = "很棒！", amazing = "太厉害了！",
        save_reset = "存档无法读取，已重置。", locked = "未解锁",
        goals = "目标", booster_hammer = "锤子", booster_shuffle = "洗牌", booster_moves = "+5步",
        no_boosters = "没有了——过关并获得星星可以得到更多。", hammer_hint = "点击一个宝石将它敲碎。",
        bonus = "奖励！剩余步数变成爆破", skip = "跳过", earned = "奖励：%s",
        continue_moves = "+5步（%d）", start_extra = "开始 +5步（%d）",
        goal_score = "获得%d分", goal_collect = "收集%d个", goal_jelly = "清除%d层果冻",
        goal_ice = "打碎%d层冰", goal_crate = "打破%d个木箱", goal_chain = "打开%d条锁链",
        goal_ingredients = "把%d颗橡果送到底部", moves_count = "%d步",
        tip_line = "四个连成一线会变成条纹宝石：消除整行或整列。",
        tip_area = "L形或T形会变成发光宝石：炸开周围的格子。",
        tip_color = "五个连成一线会变成彩色炸弹：交换后消除同色的所有宝石。",
        tip_jelly = "果冻在宝石下面：在上面消除就能清掉它。",
        tip_ice = "冰把宝石冻住：消除或炸开它来打碎冰。",
        tip_crate = "在木箱旁边消除就能打破它。",
        tip_chain = "被锁住的宝石不能移动：消除它来打开锁链。",
        tip_ingredient = "把橡果送到棋盘最下面。",
    },
    zh_tw = {
        fullscreen = "全螢幕（F9）",
        music_volume = "音樂", effects_volume = "音效",
        language_name = "繁體中文",
        switch_account = "切換使用者", signed_in = "目前使用者：%s",
        title = "寶石花園", play = "開始", levels = "關卡", settings = "設定", language = "語言",
        close = "關閉", level = "第%d關", moves = "步數", best = "最高 %d", pause = "暫停",
        resume = "繼續", retry = "重試", map = "地圖", next = "下一關", win = "過關！",
        lose = "步數用完了", win_detail = "得分 %d", start = "開始", combo = "連擊 x%d",
        reshuffle = "沒有可走的步了，重新洗牌！", sweet = "不錯！", great = "很棒！", amazing = "太厲害了！",
        save_reset = "存檔無法讀取，已重置。", locked = "未解鎖",
        goals = "目標", booster_hammer = "錘子", booster_shuffle = "洗牌", booster_moves = "+5步",
        no_boosters = "沒有了——過關並獲得星星可以得到更多。", hammer_hint = "點擊一顆寶石將它敲碎。",
        bonus = "獎勵！剩餘步數變成爆破", skip = "跳過", earned = "獎勵：%s",
        continue_moves = "+5步（%d）", start_extra = "開始 +5步（%d）",
        goal_score = "獲得%d分", goal_collect = "收集%d個", goal_jelly = "清除%d層果凍",
        goal_ice = "打碎%d層冰", goal_crate = "打破%d個木箱", goal_chain = "打開%d條鎖鏈",
        goal_ingredients = "把%d顆橡果送到底部", moves_count = "%d步",
        tip_line = "四個連成一線會變成條紋寶石：消除整行或整列。",
        tip_area = "L形或T形會變成發光寶石：炸開周圍的格子。",
        tip_color = "五個連成一線會變成彩色炸彈：交換後消除同色的所有寶石。",
        tip_jelly = "果凍在寶石下面：在上面消除就能清掉它。",
        tip_ice = "冰把寶石凍住：消除或炸開它來打碎冰。",
        tip_crate = "在木箱旁邊消除就能打破它。",
        tip_chain = "被鎖住的寶石不能移動：消除它來打開鎖鏈。",
        tip_ingredient = "把橡果送到棋盤最下面。",
    },
    ru = {
        fullscreen = "Полный экран (F9)",
        music_volume = "Музыка", effects_volume = "Эффекты",
        language_name = "Русский",
        switch_account = "Сменить аккаунт", signed_in = "Вы вошли как %s",
        title = "Сад самоцветов", play = "Играть", levels = "Уровни", settings = "Настройки", language = "Язык",
        close = "Закрыть", level = "Уровень %d", moves = "Ходы", best = "Рекорд %d", pause = "Пауза",
        resume = "Продолжить", retry = "Заново", map = "Карта", next = "Далее", win = "Уровень пройден!",
        lose = "Ходы закончились", win_detail = "Очки: %d", start = "Начать", combo = "Комбо x%d",
        reshuffle = "Ходов нет - перемешиваем!", sweet = "Неплохо!", great = "Отлично!", amazing = "Потрясающе!",
        save_reset = "Сохранение не удалось прочитать, прогресс сброшен.", locked = "Закрыто",
        goals = "Цели", booster_hammer = "Молот", booster_shuffle = "Перемешать", booster_moves = "+5 ходов",
        no_boosters = "Закончились - проходите уровни и собирайте звёзды.", hammer_hint = "Коснитесь камня, чтобы разбить его.",
        bonus = "Бонус! Оставшиеся ходы взрываются", skip = "Пропустить", earned = "Награда: %s",
        continue_moves = "+5 ходов (%d)", start_extra = "Начать +5 (%d)",
        goal_score = "Набрать %d очков", goal_collect = "Собрать %d", goal_jelly = "Убрать желе: %d",
        goal_ice = "Разбить лёд: %d", goal_crate = "Разбить ящики: %d", goal_chain = "Разбить цепи: %d",
        goal_ingredients = "Спустить жёлуди: %d", moves_count = "Ходов: %d",
        tip_line = "Четыре в ряд дают полосатый камень: он очищает весь ряд или столбец.",
        tip_area = "Фигура L или T даёт сияющий камень: он взрывает всё вокруг.",
        tip_color = "Пять в ряд дают цветную бомбу: поменяйте её, чтобы убрать все камни одного цвета.",
        tip_jelly = "Желе лежит под камнями: собирайте ряды поверх него.",
        tip_ice = "Лёд держит камень на месте: соберите или взорвите его, чтобы расколоть лёд.",
        tip_crate = "Ящики ломаются, если собрать ряд прямо рядом с ними.",
        tip_chain = "Камень в цепях нельзя сдвинуть: соберите его в ряд, чтобы разбить цепь.",
        tip_ingredient = "Доставьте жёлуди на нижний край поля.",
    },
    ja = {
        fullscreen = "フルスクリーン（F9）",
        music_volume = "音楽", effects_volume = "効果音",
        language_name = "日本語",
        switch_account = "アカウント切り替え", signed_in = "アカウント：%s",
        title = "ジェムガーデン", play = "プレイ", levels = "ステージ", settings = "設定", language = "言語",
        close = "閉じる", level = "ステージ %d", moves = "手数", best = "ベスト %d", pause = "ポーズ",
        resume = "再開", retry = "リトライ", map = "マップ", next = "次へ", win = "ステージクリア！",
        lose = "手数切れ", win_detail = "スコア %d", start = "スタート", combo = "コンボ x%d",
        reshuffle = "動かせる手がありません - シャッフル！", sweet = "いいね！", great = "すごい！", amazing = "最高！",
        save_reset = "セーブデータを読み込めなかったため、リセットしました。", locked = "ロック中",
        goals = "目標", booster_hammer = "ハンマー", booster_shuffle = "シャッフル", booster_moves = "+5手",
        no_boosters = "残りがありません - ステージをクリアして星を集めましょう。", hammer_hint = "壊したい宝石をタップ。",
        bonus = "ボーナス！残りの手数が爆発に", skip = "スキップ", earned = "ごほうび：%s",
        continue_moves = "+5手（%d）", start_extra = "+5手でスタート（%d）",
        goal_score = "%d点を取る", goal_collect = "%d個集める", goal_jelly = "ゼリーを%d枚消す",
        goal_ice = "氷を%d枚割る", goal_crate = "木箱を%d個壊す", goal_chain = "鎖を%d本外す",
        goal_ingredients = "どんぐりを%d個下へ", moves_count = "%d手",
        tip_line = "4つ並べるとストライプの宝石に：縦か横の一列を消します。",
        tip_area = "L字かT字に並べると光る宝石に：周りをまとめて消します。",
        tip_color = "5つ並べるとカラーボムに：入れ替えると同じ色の宝石をすべて消します。",
        tip_jelly = "ゼリーは宝石の下にあります：その上でそろえると消えます。",
        tip_ice = "氷は宝石を動けなくします：そろえるか爆発で割りましょう。",
        tip_crate = "木箱はすぐ隣でそろえると壊れます。",
        tip_chain = "鎖の宝石は動かせません：そろえると鎖が外れます。",
        tip_ingredient = "どんぐりを盤面のいちばん下まで運びましょう。",
    },
    ko = {
        fullscreen = "전체 화면 (F9)",
        music_volume = "음악", effects_volume = "효과음",
        language_name = "한국어",
        switch_account = "계정 전환", signed_in = "로그인 계정: %s",
        title = "보석 정원", play = "플레이", levels = "레벨", settings = "설정", language = "언어",
        close = "닫기", level = "레벨 %d", moves = "이동", best = "최고 %d", pause = "일시정지",
        resume = "계속", retry = "다시", map = "지도", next = "다음", win = "레벨 완료!",
        lose = "이동 횟수 소진", win_detail = "점수 %d", start = "시작", combo = "콤보 x%d",
        reshuffle = "움직일 수 없어요 - 섞는 중!", sweet = "좋아요!", great = "훌륭해요!", amazing = "놀라워요!",
        save_reset = "저장된 진행 상황을 읽을 수 없어 초기화했습니다.", locked = "잠김",
        goals = "목표", booster_hammer = "망치", booster_shuffle = "섞기", booster_moves = "+5 이동",
        no_boosters = "남은 것이 없어요 - 레벨을 깨고 별을 모으세요.", hammer_hint = "부술 보석을 누르세요.",
        bonus = "보너스! 남은 이동이 폭발로", skip = "건너뛰기", earned = "보상: %s",
        continue_moves = "+5 이동 (%d)", start_extra = "+5로 시작 (%d)",
        goal_score = "%d점 얻기", goal_collect = "%d개 모으기", goal_jelly = "젤리 %d개 지우기",
        goal_ice = "얼음 %d개 깨기", goal_crate = "상자 %d개 부수기", goal_chain = "사슬 %d개 풀기",
        goal_ingredients = "도토리 %d개 내리기", moves_count = "%d번 이동",
        tip_line = "네 개를 한 줄로 맞추면 줄무늬 보석: 가로나 세로 한 줄을 지웁니다.",
        tip_area = "L자나 T자로 맞추면 빛나는 보석: 주변을 터뜨립니다.",
        tip_color = "다섯 개를 한 줄로 맞추면 컬러 폭탄: 바꾸면 같은 색 보석이 모두 사라집니다.",
        tip_jelly = "젤리는 보석 아래에 있어요: 그 위에서 맞추면 지워집니다.",
        tip_ice = "얼음은 보석을 묶어 둡니다: 맞추거나 터뜨려서 깨세요.",
        tip_crate = "상자는 바로 옆에서 맞추면 부서집니다.",
        tip_chain = "사슬에 묶인 보석은 움직일 수 없어요: 맞춰서 사슬을 푸세요.",
        tip_ingredient = "도토리를 보드 맨 아래까지 내려 보내세요.",
    },
    fr = {
        fullscreen = "Plein écran (F9)",
        music_volume = "Musique", effects_volume = "Effets",
        language_name = "Français",
        switch_account = "Changer de compte", signed_in = "Connecté en tant que %s",
        title = "Jardin de gemmes", play = "Jouer", levels = "Niveaux", settings = "Réglages", language = "Langue",
        close = "Fermer", level = "Niveau %d", moves = "Coups", best = "Record %d", pause = "Pause",
        resume = "Reprendre", retry = "Rejouer", map = "Carte", next = "Suivant", win = "Niveau réussi !",
        lose = "Plus de coups", win_detail = "Score %d", start = "Commencer", combo = "Combo x%d",
        reshuffle = "Plus aucun coup - on mélange !", sweet = "Joli !", great = "Super !", amazing = "Incroyable !",
        save_reset = "La sauvegarde était illisible et a été remise à zéro.", locked = "Verrouillé",
        goals = "Objectifs", booster_hammer = "Marteau", booster_shuffle = "Mélange", booster_moves = "+5 coups",
        no_boosters = "Épuisé - réussissez des niveaux et gagnez des étoiles.", hammer_hint = "Touchez une gemme pour la briser.",
        bonus = "Bonus ! Les coups restants explosent", skip = "Passer", earned = "Récompense : %s",
        continue_moves = "+5 coups (%d)", start_extra = "Commencer +5 (%d)",
        goal_score = "Marquer %d points", goal_collect = "Récolter %d", goal_jelly = "Effacer %d gelées",
        goal_ice = "Briser %d glaces", goal_crate = "Casser %d caisses", goal_chain = "Briser %d chaînes",
        goal_ingredients = "Descendre %d glands", moves_count = "%d coups",
        tip_line = "Quatre alignées donnent une gemme rayée : elle vide sa ligne ou sa colonne.",
        tip_area = "Une forme en L ou en T donne une gemme lumineuse : elle fait exploser ses voisines.",
        tip_color = "Cinq alignées donnent une bombe de couleur : échangez-la pour effacer toute une couleur.",
        tip_jelly = "La gelée est sous les gemmes : alignez par-dessus pour l'effacer.",
        tip_ice = "La glace bloque une gemme : alignez-la ou faites-la exploser pour la briser.",
        tip_crate = "Les caisses cassent quand vous alignez juste à côté.",
        tip_chain = "Une gemme enchaînée ne bouge pas : alignez-la pour briser la chaîne.",
        tip_ingredient = "Amenez les glands tout en bas du plateau.",
    },
    de = {
        fullscreen = "Vollbild (F9)",
        music_volume = "Musik", effects_volume = "Effekte",
        language_name = "Deutsch",
        switch_account = "Konto wechseln", signed_in = "Angemeldet als %s",
        title = "Edelsteingarten", play = "Spielen", levels = "Level", settings = "Einstellungen", language = "Sprache",
        close = "Schließen", level = "Level %d", moves = "Züge", best = "Rekord %d", pause = "Pause",
        resume = "Weiter", retry = "Nochmal", map = "Karte", next = "Weiter", win = "Level geschafft!",
        lose = "Keine Züge mehr", win_detail = "Punkte %d", start = "Start", combo = "Kombo x%d",
        reshuffle = "Kein Zug mehr möglich - es wird gemischt!", sweet = "Schön!", great = "Super!", amazing = "Unglaublich!",
        save_reset = "Der Spielstand war unlesbar und wurde zurückgesetzt.", locked = "Gesperrt",
        goals = "Ziele", booster_hammer = "Hammer", booster_shuffle = "Mischen", booster_moves = "+5 Züge",
        no_boosters = "Keine mehr - schaffe Level und sammle Sterne.", hammer_hint = "Tippe einen Stein an, um ihn zu zerschlagen.",
        bonus = "Bonus! Übrige Züge werden zu Explosionen", skip = "Überspringen", earned = "Belohnung: %s",
        continue_moves = "+5 Züge (%d)", start_extra = "Start +5 (%d)",
        goal_score = "%d Punkte holen", goal_collect = "%d sammeln", goal_jelly = "%d Gelee entfernen",
        goal_ice = "%d Eis brechen", goal_crate = "%d Kisten zerbrechen", goal_chain = "%d Ketten sprengen",
        goal_ingredients = "%d Eicheln nach unten", moves_count = "%d Züge",
        tip_line = "Vier in einer Reihe ergeben einen Streifenstein: Er räumt seine Zeile oder Spalte.",
        tip_area = "Eine L- oder T-Form ergibt einen Leuchtstein: Er sprengt seine Umgebung.",
        tip_color = "Fünf in einer Reihe ergeben eine Farbbombe: Tausche sie, um eine ganze Farbe zu räumen.",
        tip_jelly = "Gelee liegt unter den Steinen: Bilde Reihen darauf, um es zu entfernen.",
        tip_ice = "Eis hält einen Stein fest: Kombiniere oder sprenge ihn, um das Eis zu brechen.",
        tip_crate = "Kisten zerbrechen, wenn direkt daneben eine Reihe entsteht.",
        tip_chain = "Ein angeketteter Stein lässt sich nicht bewegen: Kombiniere ihn, um die Kette zu sprengen.",
        tip_ingredient = "Bringe die Eicheln bis ganz nach unten.",
    },
    es = {
        fullscreen = "Pantalla completa (F9)",
        music_volume = "Música", effects_volume = "Efectos",
        language_name = "Español",
        switch_account = "Cambiar de cuenta", signed_in = "Sesión iniciada como %s",
        title = "Jardín de gemas", play = "Jugar", levels = "Niveles", settings = "Ajustes", language = "Idioma",
        close = "Cerrar", level = "Nivel %d", moves = "Movimientos", best = "Récord %d", pause = "Pausa",
        resume = "Seguir", retry = "Reintentar", map = "Mapa", next = "Siguiente", win = "¡Nivel superado!",
        lose = "Sin movimientos", win_detail = "Puntos %d", start = "Empezar", combo = "Combo x%d",
        reshuffle = "No quedan jugadas: ¡a mezclar!", sweet = "¡Bien!", great = "¡Genial!", amazing = "¡Increíble!",
        save_reset = "No se pudo leer la partida guardada y se ha reiniciado.", locked = "Bloqueado",
        goals = "Objetivos", booster_hammer = "Martillo", booster_shuffle = "Mezclar", booster_moves = "+5 movimientos",
        no_boosters = "No te quedan: supera niveles y gana estrellas.", hammer_hint = "Toca una gema para romperla.",
        bonus = "¡Bonus! Los movimientos restantes estallan", skip = "Saltar", earned = "Premio: %s",
        continue_moves = "+5 movimientos (%d)", start_extra = "Empezar +5 (%d)",
        goal_score = "Consigue %d puntos", goal_collect = "Recoge %d", goal_jelly = "Quita %d gelatinas",
        goal_ice = "Rompe %d hielos", goal_crate = "Rompe %d cajas", goal_chain = "Rompe %d cadenas",
        goal_ingredients = "Baja %d bellotas", moves_count = "%d movimientos",
        tip_line = "Cuatro en línea crean una gema rayada: limpia su fila o su columna.",
        tip_area = "Una forma de L o T crea una gema brillante: hace estallar lo que la rodea.",
        tip_color = "Cinco en línea crean una bomba de color: cámbiala para quitar todas las gemas de un color.",
        tip_jelly = "La gelatina está bajo las gemas: haz combinaciones encima para quitarla.",
        tip_ice = "El hielo sujeta una gema: combínala o hazla estallar para romperlo.",
        tip_crate = "Las cajas se rompen al combinar justo al lado.",
        tip_chain = "Una gema encadenada no se mueve: combínala para romper la cadena.",
        tip_ingredient = "Lleva las bellotas hasta abajo del tablero.",
    },
    pt = {
        fullscreen = "Ecrã inteiro (F9)",
        music_volume = "Música", effects_volume = "Efeitos",
        language_name = "Português",
        switch_account = "Trocar de conta", signed_in = "Conectado como %s",
        title = "Jardim de Gemas", play = "Jogar", levels = "Níveis", settings = "Definições", language = "Idioma",
        close = "Fechar", level = "Nível %d", moves = "Jogadas", best = "Recorde %d", pause = "Pausa",
        resume = "Continuar", retry = "Repetir", map = "Mapa", next = "Seguinte", win = "Nível concluído!",
        lose = "Sem jogadas", win_detail = "Pontos %d", start = "Começar", combo = "Combo x%d",
        reshuffle = "Sem jogadas possíveis - a baralhar!", sweet = "Boa!", great = "Ótimo!", amazing = "Incrível!",
        save_reset = "Não foi possível ler o progresso guardado; foi reposto.", locked = "Bloqueado",
        goals = "Objetivos", booster_hammer = "Martelo", booster_shuffle = "Baralhar", booster_moves = "+5 jogadas",
        no_boosters = "Esgotado - conclui níveis e ganha estrelas.", hammer_hint = "Toca numa gema para a partir.",
        bonus = "Bónus! As jogadas restantes explodem", skip = "Saltar", earned = "Prémio: %s",
        continue_moves = "+5 jogadas (%d)", start_extra = "Começar +5 (%d)",
        goal_score = "Fazer %d pontos", goal_collect = "Recolher %d", goal_jelly = "Limpar %d gelatinas",
        goal_ice = "Partir %d gelos", goal_crate = "Partir %d caixas", goal_chain = "Quebrar %d correntes",
        goal_ingredients = "Descer %d bolotas", moves_count = "%d jogadas",
        tip_line = "Quatro em linha criam uma gema listrada: limpa a linha ou a coluna.",
        tip_area = "Uma forma em L ou T cria uma gema brilhante: rebenta tudo à volta.",
        tip_color = "Cinco em linha criam uma bomba de cor: troca-a para limpar todas as gemas de uma cor.",
        tip_jelly = "A gelatina está por baixo das gemas: combina por cima para a limpar.",
        tip_ice = "O gelo prende uma gema: combina-a ou rebenta-a para partir o gelo.",
        tip_crate = "As caixas partem-se quando combinas mesmo ao lado.",
        tip_chain = "Uma gema acorrentada não se move: combina-a para quebrar a corrente.",
        tip_ingredient = "Leva as bolotas até ao fundo do tabuleiro.",
    },
}

i18n.languages = { "en", "zh", "zh_tw", "ru", "ja", "ko", "fr", "de", "es", "pt" }
i18n.current = "en"

-- The host's locale codes ("zh_cn", "en_us", …; any case) and the game's language for each.
local FROM_LOCALE = { zh_cn = "zh", zh_tw = "zh_tw", zh_hk = "zh_tw", en_us = "en", ru_ru = "ru", ja_jp = "ja",
    ko_kr = "ko", fr_fr = "fr", de_de = "de", es_es = "es", pt_pt = "pt", pt_br = "pt" }
local FROM_LANGUAGE = { zh = "zh", en = "en", ru = "ru", ja = "ja", ko = "ko", fr = "fr", de = "de", es = "es", pt = "pt" }

--- The language for a host locale code such as "zh_cn", "zh_TW", "fr_fr"; English for anything else.
function i18n.fromLocale(locale)
    locale = tostring(locale or ""):lower():gsub("-", "_")
    return FROM_LOCALE[locale] or FROM_LANGUAGE[locale:match("^(%a%a)") or ""] or "en"
end

local TO_LOCALE = { zh = "zh_cn", zh_tw = "zh_tw", en = "en_us", ru = "ru_ru", ja = "ja_jp", ko = "ko_kr",
    fr = "fr_fr", de = "de_de", es = "es_es", pt = "pt_pt" }

--- The host's locale code for one of the game's languages (the boot screen speaks it from the next start).
function i18n.toLocale(language) return TO_LOCALE[language] or "en_us" end

function i18n.has(language) return texts[language] ~= nil end

function i18n.set(language)
    if not texts[language] then error("i18n: unknown language " .. tostring(language), 2) end
    i18n.current = language
end

--- Whether the current language is written in Chinese characters (the title logo has a Chinese form).
function i18n.isChinese() return i18n.current == "zh" or i18n.current == "zh_tw" end

--- The text for a key in the current language, formatted with the further arguments.
function i18n.t(key, ...)
    local s = texts[i18n.current][key] or texts.en[key]
    if not s then error("i18n: no text '" .. tostring(key) .. "'", 2) end
    if select("#", ...) == 0 then return s end
    return string.format(s, ...)
end

--- The text for a key in another language (the settings name each language in its own).
function i18n.textIn(language, key)
    return (texts[language] or texts.en)[key]
end

--- Every key of a language (tests check that every language has all of them).
function i18n.keys(language)
    local keys = {}
    for k in pairs(texts[language]) do keys[#keys + 1] = k end
    table.sort(keys)
    return keys
end

return i18n
