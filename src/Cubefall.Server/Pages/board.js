// Draws a replay on the board page: the server re-runs the replay with the game's rules and sends the
// board after each placed group; this script only shows those boards, one after the other.
"use strict";

// The function scope keeps names such as open, stop and status from clashing with the window's
// own, and it allows the early return below.
(function () {
    const viewer = document.getElementById("viewer");
    const canvas = document.getElementById("board");
    const title = document.getElementById("viewer-title");
    const playButton = document.getElementById("play");
    const slider = document.getElementById("seek");
    const status = document.getElementById("viewer-status");
    if (!viewer || !canvas || !playButton || !slider || !status || !title) {
        return;
    }

    const context = canvas.getContext("2d");
    let replay = null;
    let frame = 0;
    // Null while nothing plays; the button's click handler reads it to choose between play and
    // stop.
    let timer = null;

    function colourOf(value) {
        // The colour follows the power of two: 2 gives power 1, hue 47 and lightness 58, while 256
        // gives power 8, hue 376 % 360 = 16 and lightness 38. The lower bound lifts a value of 1,
        // whose logarithm is 0, to power 1.
        const power = Math.max(1, Math.round(Math.log2(value)));
        const hue = (power * 47) % 360;
        const light = power % 2 === 0 ? 38 : 58;
        return "hsl(" + hue + ", 70%, " + light + "%)";
    }

    function draw() {
        if (!replay) {
            return;
        }
        // The largest whole-pixel cell with which the board fits both ways. A board of 8 by 20 on
        // the 320 by 680 canvas gives min(40, 34) = 34, and a left margin of (320 - 272) / 2 = 24.
        const cell = Math.floor(Math.min(canvas.width / replay.width, canvas.height / replay.height));
        const left = Math.floor((canvas.width - cell * replay.width) / 2);
        context.fillStyle = "#1b1f2a";
        context.fillRect(0, 0, canvas.width, canvas.height);
        // Undefined when the replay has no frames; the tests on it below then draw an empty board
        // with score 0.
        const current = replay.frames[frame];
        context.font = "bold " + Math.floor(cell * 0.38) + "px sans-serif";
        context.textAlign = "center";
        context.textBaseline = "middle";
        for (let y = 0; y < replay.height; y++) {
            for (let x = 0; x < replay.width; x++) {
                // Cells lie row by row in one array: at width 8, x 3 and y 2 give index 19.
                const value = current ? current.cells[y * replay.width + x] : 0;
                const px = left + x * cell;
                // Row 0 is the bottom row, while canvas y grows downwards, hence the subtraction:
                // with 34-pixel cells on 680 pixels, row 0 starts at 646.
                const py = canvas.height - (y + 1) * cell;
                context.fillStyle = value ? colourOf(value) : "#262b38";
                // The one-pixel inset lets the background show through as grid lines.
                context.fillRect(px + 1, py + 1, cell - 2, cell - 2);
                if (value) {
                    context.fillStyle = "#ffffff";
                    context.fillText(String(value), px + cell / 2, py + cell / 2);
                }
            }
        }
        const score = current ? current.score : 0;
        status.textContent = "Group " + (frame + 1) + " of " + replay.frames.length + " · score " + score;
        slider.value = String(frame);
        canvas.dataset.frame = String(frame);
        canvas.dataset.score = String(score);
    }

    function stop() {
        if (timer !== null) {
            clearInterval(timer);
            timer = null;
        }
        playButton.textContent = "Play";
    }

    function play() {
        if (!replay || replay.frames.length === 0) {
            return;
        }
        if (frame >= replay.frames.length - 1) {
            frame = 0;
        }
        playButton.textContent = "Pause";
        // Steps four frames a second. The end test comes before the step, so the last frame stays
        // up for one more tick before the button returns to Play.
        timer = setInterval(function () {
            if (frame >= replay.frames.length - 1) {
                stop();
                return;
            }
            frame++;
            draw();
        }, 250);
    }

    playButton.addEventListener("click", function () {
        if (timer === null) {
            play();
        } else {
            stop();
        }
    });

    slider.addEventListener("input", function () {
        // Playback stops first, or the timer would move on from the chosen position. Setting
        // slider.value in draw fires no input event, so playback does not stop itself.
        stop();
        frame = Number(slider.value);
        draw();
    });

    async function open(id, name) {
        stop();
        title.textContent = "Replay of " + name;
        status.textContent = "Loading…";
        viewer.hidden = false;
        const reply = await fetch("/v1/replays/" + encodeURIComponent(id) + "/boards");
        // fetch resolves for error statuses too, so the route's 404 and 422 replies have to be
        // caught here.
        if (!reply.ok) {
            status.textContent = "This replay cannot be shown.";
            return;
        }
        replay = await reply.json();
        frame = 0;
        // The slider holds a frame index, so 40 frames give a maximum of 39. It is set before draw
        // because a range input clamps its value to the maximum.
        slider.max = String(Math.max(0, replay.frames.length - 1));
        draw();
        play();
        viewer.scrollIntoView({ block: "nearest" });
    }

    document.querySelectorAll("button[data-replay]").forEach(function (button) {
        button.addEventListener("click", function () {
            open(button.dataset.replay, button.dataset.name || "");
        });
    });
})();
