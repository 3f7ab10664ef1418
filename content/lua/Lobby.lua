-- The lobby: the game's first screen, shown once the loading screen is done. Its template comes from the
-- bundle "ui/lobby/lobbyview.assetbundle"; the buttons count their clicks and the chat line shows the
-- word-filtered text.

local Lobby = {}

local VIEW_PATH = "ui/lobby/lobbyview.assetbundle"
local BUTTONS = {
    { name = "start", label = "开始" },
    { name = "settings", label = "设置" },
}

local item = nil
local root = nil
local chatText = nil
local statusText = nil
local chatLine = nil
local clicks = {}

local function Find(typeName, path)
    return UIObjectTools.FindInChild(typeName, root, path)
end

local function OnClick(button)
    local n = (clicks[button.name] or 0) + 1
    clicks[button.name] = n
    print(string.format("[Lobby] button '%s' clicked (%d)", button.name, n))
    if statusText ~= nil then
        statusText.text = string.format("%s：第 %d 次点击", button.label, n)
    end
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
    chatText = Find("Text", "chat/text")
    statusText = Find("Text", "panel/status")
    for _, button in ipairs(BUTTONS) do Bind(button) end
    if chatLine ~= nil and chatText ~= nil then chatText.text = chatLine end
    print("[Lobby] lobby shown")
end

-- Loads and shows the lobby once.
function Lobby.Show()
    if item ~= nil then return end
    item = LoadUIItem(VIEW_PATH, OnLoaded, function() print("[Lobby] the lobby view failed to load") end, nil)
    item:StartLoad(false)
end

-- The chat line as shown (already masked); kept until the view is there.
function Lobby.SetChatLine(text)
    chatLine = text
    if chatText ~= nil then chatText.text = text end
end

function Lobby.Clicks(name)
    return clicks[name] or 0
end

return Lobby
