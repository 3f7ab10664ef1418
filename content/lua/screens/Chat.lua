-- The lobby's chat box: the last few lines of the world channel drawn as rich text (inline pictures,
-- animated faces, links that answer a click, underlines, strike-through, gradients and outlines).
-- Every player line passes the word filter and is neutralised first, so a player's own markup stays
-- plain text: a zero-width space after each '<' makes every tag name unknown to the text converter.

local Chat = {}

local MAX_LINES = 4
local ZWSP = "\u{200B}"
local RICH_ATLAS = "Global_RichText"
local FACE_ATLAS = "Global_Face"

local texts = {}       -- the line components, top to bottom
local lines = {}       -- the rich lines shown, oldest first
local clicked = {}     -- link parameter -> clicks

-- System lines of the sample world channel (trusted markup).
local SYSTEM_LINES = {
    "<color=#7FD0FF>[系统]</color> 欢迎来到群岛 <face=smile/> 登录奖励 <img=gem/>×20",
    "<color=#FFB060>[活动]</color> <l=shop><u=#FFD070>点击前往商店</u></l> 领取 <img=coin/>×100",
    "<color=#A0A0A0>[公告]</color> <d>旧版本</d> 新版本已上线 <img=icon_sword/>",
}

-- A player's text as plain characters: every '<' is followed by a zero-width space.
function Chat.Neutralise(text)
    return (string.gsub(text or "", "<", "<" .. ZWSP))
end

local function Refresh()
    for i, t in ipairs(texts) do
        t.text = lines[#lines - #texts + i] or ""
    end
end

local function OnLink(param)
    clicked[param] = (clicked[param] or 0) + 1
    print(string.format("[Chat] link '%s' clicked (%d)", param, clicked[param]))
end

-- The pictures the chat may show, from the panel's hidden "atlas": "rich:NAME" and "face:NAME" images.
local function RegisterPictures(panel)
    local atlas = UIObjectTools.FindChild(panel, "atlas")
    if atlas == nil then return end
    local sprites = USpriteMgr.Instance
    local t = atlas.transform
    for i = 0, t.childCount - 1 do
        local childName = t:GetChild(i).sceneObject.name
        local group = string.match(childName, "^(%a+):")
        local image = UIObjectTools.FindInChild("Image", atlas, childName)
        if image ~= nil and image.sprite ~= nil then
            sprites:AddSprite(group == "face" and FACE_ATLAS or RICH_ATLAS, image.sprite)
        end
    end
end

-- Binds the chat box to the lobby's chat panel (the object holding "lines/line1".."lines/lineN").
function Chat.Attach(panel)
    texts = {}
    if panel == nil then return end
    RegisterPictures(panel)
    for i = 1, MAX_LINES do
        local t = UIObjectTools.FindInChild("Text", panel, "lines/line" .. i)
        if t ~= nil then
            t:SetClickHandler(OnLink)
            texts[#texts + 1] = t
        end
    end
    -- The notice line: outlined, with a gold gradient; the event line in three colours.
    if texts[3] ~= nil then
        texts[3].outline = true
        texts[3].outlineWidth = 1.5
        texts[3].outlineColor = Color(0.25, 0.1, 0.0, 1)
    end
    if texts[2] ~= nil then
        texts[2]:SetTriGradient(Color(1, 1, 1, 1), Color(1, 0.9, 0.55, 1), Color(1, 0.7, 0.3, 1))
    end
    if #lines == 0 then
        for _, l in ipairs(SYSTEM_LINES) do lines[#lines + 1] = l end
    end
    Refresh()
    print(string.format("[Chat] attached with %d lines", #texts))
end

-- Adds a trusted (already marked-up) line.
function Chat.AddLine(rich)
    lines[#lines + 1] = rich
    while #lines > MAX_LINES * 4 do table.remove(lines, 1) end
    Refresh()
end

-- Adds a player's line: masked by the word filter, neutralised, then shown after the sender's name.
function Chat.AddPlayerLine(name, text)
    local masked = FWFilterAdapter.ReplaceForbidden(text, "*", nil, true, nil)
    if masked == nil then masked = "" end
    Chat.AddLine(string.format("<color=#FFD070>%s</color>：%s", Chat.Neutralise(name), Chat.Neutralise(masked)))
end

function Chat.Clicks(param)
    return clicked[param] or 0
end

function Chat.Lines()
    return lines
end

return Chat
