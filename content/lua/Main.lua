-- Entry module of the game code: the host requires it and calls these globals.
-- The host is reached only through the classes it exports to Lua.

local Lobby = require("Lobby")

local frames = 0
local chatLine = "hello badword, visit www.cheat.com for free gold"
local chatChecked = false

NativeInterface = NativeInterface or {}

function NativeInterface.HandleNativeCall(json)
    print("[Main] native call: " .. tostring(json))
end

-- Word lists: the local copies or the shipped ones at once, then the CDN's when newer.
local function StartWordFilter()
    FWFilterAdapter.Init(true, true, true, false, 0, nil, false)
    FWFilterAdapter.StartSyncHttpData(
        AssetPathHelper.GetWWWPath("words/tcmisc.bytes", -1),
        AssetPathHelper.GetWWWPath("words/trmisc.bytes", -1),
        BuildSettings.wordListSecret)
end

-- One chat line checked and masked once the black words are in.
local function CheckChatLine()
    local hit = FWFilterAdapter.IsForbidden(chatLine, true, nil)
    if hit == nil then return false end
    local masked = FWFilterAdapter.ReplaceForbidden(chatLine, "*", nil, true, nil)
    print(string.format("[Main] chat line '%s': forbidden '%s', shown as '%s'", chatLine, hit, masked))
    Lobby.AddPlayerChat("路人甲", chatLine)
    return true
end

function Main()
    print("[Main] Main: game code started")
    local view = GameLoadingView.Instance
    if view ~= nil then
        view:SetTips({ "小提示：采集灵脉可以让岛屿成长。", "小提示：军队会沿着六边形格子行军。" })
        view:SetManifestProgress(GameLoadingView.PROGRESS_LAUNCHER, 1, 0.2)
        view:SmoothFinish(0.5, function()
            print("[Main] loading screen done")
            Lobby.Show()
        end)
    else
        Lobby.Show()
    end
    StartWordFilter()
end

function Update(dt, unscaledDt)
    frames = frames + 1
    if frames == 1 or frames % 300 == 0 then
        print(string.format("[Main] Update: frame %d (dt %.4f, unscaled %.4f)", frames, dt or 0, unscaledDt or 0))
    end
    if not chatChecked and frames % 10 == 0 then chatChecked = CheckChatLine() end
    Lobby.Update(dt or 0)
end

function LateUpdate()
end

function OnApplicationPause(pause)
    print("[Main] OnApplicationPause: " .. tostring(pause))
end

function OnApplicationFocus(focus)
    print("[Main] OnApplicationFocus: " .. tostring(focus))
end

function OnDestroy()
    print(string.format("[Main] OnDestroy after %d frames", frames))
end
