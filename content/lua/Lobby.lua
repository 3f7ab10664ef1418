-- The lobby: the game's first screen, shown once the loading screen is done. Its template comes from the
-- bundle "ui/lobby/lobbyview.assetbundle". Each button opens one screen module (content/lua/screens/*.lua);
-- the lobby hides itself while a screen is open and comes back when the screen calls ctx.Back(). The chat
-- box (screens.Chat) shows the world channel in rich text, player lines word-filtered and neutralised.
--
-- A screen module is a table with Open(ctx) and Close(); ctx.uiRoot is the scene object screens put their
-- views under, ctx.Back() closes the screen and shows the lobby again.

local Lobby = {}

local VIEW_PATH = "ui/lobby/lobbyview.assetbundle"
local BUTTONS = {
    { name = "start", label = "开始", screen = "worldmap" },
    { name = "island", label = "岛屿", screen = "island" },
    { name = "bag", label = "背包", screen = "bag" },
    { name = "battle", label = "战斗", screen = "battle" },
    { name = "hero", label = "英雄", screen = "hero" },
    { name = "merge", label = "合成", screen = "merge" },
    { name = "settings", label = "设置" },
}
-- Screen names (as the player's --screen option gives them) to their modules.
local SCREENS = {
    worldmap = "screens.WorldMap",
    island = "screens.Island",
    bag = "screens.Bag",
    battle = "screens.Battle",
    hero = "screens.Hero",
    merge = "screens.Merge",
}

local item = nil
local root = nil
local Chat = nil
local statusText = nil
local pendingChat = {}
local clicks = {}
local current = nil        -- { name = ..., module = ... } of the open screen

local function Find(typeName, path)
    return UIObjectTools.FindInChild(typeName, root, path)
end

local function SetStatus(text)
    if statusText ~= nil then statusText.text = text end
end

local function Back()
    if current == nil then return end
    local open = current
    current = nil
    local ok, err = pcall(open.module.Close)
    if not ok then print("[Lobby] screen '" .. open.name .. "' failed to close: " .. tostring(err)) end
    if root ~= nil then root:SetActive(true) end
    print("[Lobby] back from screen '" .. open.name .. "'")
end

-- Opens a screen by name; a screen whose module is not there is logged and the lobby stays.
function Lobby.OpenScreen(name)
    local moduleName = SCREENS[name]
    if moduleName == nil then
        print("[Lobby] no screen named '" .. tostring(name) .. "'")
        return false
    end
    if current ~= nil then Back() end
    local ok, screen = pcall(require, moduleName)
    if not ok or type(screen) ~= "table" or type(screen.Open) ~= "function" then
        print("[Lobby] screen '" .. name .. "' is not available: " .. tostring(screen))
        SetStatus("暂未开放")
        return false
    end
    local parent = nil
    if root ~= nil and root.transform.parent ~= nil then parent = root.transform.parent.sceneObject end
    current = { name = name, module = screen }
    if root ~= nil then root:SetActive(false) end
    local opened, err = pcall(screen.Open, { uiRoot = parent, Back = Back })
    if not opened then
        print("[Lobby] screen '" .. name .. "' failed to open: " .. tostring(err))
        Back()
        return false
    end
    print("[Lobby] screen '" .. name .. "' opened")
    return true
end

-- Closes the open screen, if any, and shows the lobby.
function Lobby.Back()
    Back()
end

-- The open screen's per-frame step, for screens that define M.Update(dt).
function Lobby.Update(dt)
    if current ~= nil and type(current.module.Update) == "function" then
        local ok, err = pcall(current.module.Update, dt)
        if not ok then print("[Lobby] screen '" .. current.name .. "' update failed: " .. tostring(err)) end
    end
end

function Lobby.CurrentScreen()
    return current ~= nil and current.name or nil
end

local function OnClick(button)
    local n = (clicks[button.name] or 0) + 1
    clicks[button.name] = n
    print(string.format("[Lobby] button '%s' clicked (%d)", button.name, n))
    SetStatus(string.format("%s：第 %d 次点击", button.label, n))
    if button.screen ~= nil then Lobby.OpenScreen(button.screen) end
end

local function Bind(button)
    local control = Find("Button", "buttons/" .. button.name)
    if control == nil then
        print("[Lobby] the view has no button '" .. button.name .. "'")
        return
    end
    control.onClick:AddListener(function() OnClick(button) end)
end

local function OnLoaded(go)
    if go == nil then
        print("[Lobby] the lobby view is not a scene object")
        return
    end
    root = go
    local okChat, chat = pcall(require, "screens.Chat")
    if okChat and type(chat) == "table" then
        Chat = chat
        Chat.Attach(UIObjectTools.FindChild(root, "chat"))
    else
        print("[Lobby] no chat box: " .. tostring(chat))
    end
    statusText = Find("Text", "panel/status")
    for _, button in ipairs(BUTTONS) do Bind(button) end
    if Chat ~= nil then
        for _, l in ipairs(pendingChat) do Chat.AddPlayerLine(l.name, l.text) end
        pendingChat = {}
    end
    print("[Lobby] lobby shown")
    local start = BuildSettings ~= nil and BuildSettings.startScreen or nil
    if start ~= nil and start ~= "" then Lobby.OpenScreen(start) end
end

-- Loads and shows the lobby once.
function Lobby.Show()
    if item ~= nil then return end
    item = LoadUIItem(VIEW_PATH, OnLoaded, function() print("[Lobby] the lobby view failed to load") end, nil)
    item:StartLoad(false)
end

-- A player's chat line (the chat box filters and neutralises it); kept until the chat box is there.
function Lobby.AddPlayerChat(name, text)
    if Chat ~= nil then Chat.AddPlayerLine(name, text)
    else pendingChat[#pendingChat + 1] = { name = name, text = text } end
end

function Lobby.Clicks(name)
    return clicks[name] or 0
end

-- The lobby's root scene object once shown (screens may look up shared panels under it).
function Lobby.Root()
    return root
end

return Lobby
