-- The bag's bottom-left corner: two friend avatars fetched by address from the CDN (shared downloads, kept
-- on disk) and a web image whose address does not exist, so it keeps the placeholder sprite; and a drawing
-- pad to scribble on with the mouse, with a button that wipes it.

local M = {}

local VIEW_PATH = "ui/bag/bagextras1.assetbundle"
local AVATARS = { "avatars/avatar_0.png", "avatars/avatar_1.png" }
local MISSING = "avatars/avatar_missing.png"
local FALLBACK_ATLAS = "Global_Hero"
local FALLBACK_SPRITE = "hero_frame"

local item = nil
local root = nil
local pad = nil

local function Find(typeName, path)
    return UIObjectTools.FindInChild(typeName, root, path)
end

local function ShowAvatars()
    local base = GameConfigs.GetAssetFolder(0) or ""
    for i, file in ipairs(AVATARS) do
        local loader = Find("GameEngine.UI.UIImageAvatarLoader", "avatar" .. (i - 1))
        if loader ~= nil then loader:SetCustomAvatar(base .. file, FALLBACK_ATLAS, FALLBACK_SPRITE) end
    end
    local web = Find("GameEngine.UI.UIImageAvatarLoader", "avatar" .. #AVATARS)
    if web ~= nil then web:SetWebImage(base .. MISSING) end
end

local function BindPad()
    pad = Find("GameEngine.UI.UIDrawerTexture", "pad")
    if pad == nil then return end
    pad.allowPaint = true
    pad.onEndDrag:AddListener(function() print("[BagExtras1] stroke drawn") end)
    local clear = Find("GameEngine.UI.UButton", "pad/clear")
    if clear ~= nil then clear.onClick:AddListener(function() if pad ~= nil then pad:CleanCanvas() end end) end
end

function M.Attach(parent, ctx)
    item = LoadUIItem(VIEW_PATH, function(go)
        if go == nil then return end
        root = go
        if parent ~= nil then root.transform:SetParent(parent.transform, false) end
        ShowAvatars()
        BindPad()
        print("[BagExtras1] avatars and drawing pad shown")
    end, function() print("[BagExtras1] the view failed to load") end, nil)
    item:StartLoad(false)
end

function M.Detach()
    if item ~= nil then item:Dispose() end
    item = nil
    root = nil
    pad = nil
end

return M
