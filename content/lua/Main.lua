-- Entry module of the game code: the host requires it and calls these globals.

local frames = 0

function Main()
    print("[Main] Main: game code started")
end

function Update(dt, unscaledDt)
    frames = frames + 1
    if frames == 1 or frames % 300 == 0 then
        print(string.format("[Main] Update: frame %d (dt %.4f, unscaled %.4f)", frames, dt or 0, unscaledDt or 0))
    end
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
