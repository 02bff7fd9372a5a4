// The play page: shows the game's frames on one canvas and sends the pointers, keys and visibility back.
(() => {
  'use strict';
  const canvas = document.getElementById('screen');
  const stage = document.getElementById('stage');
  const statusLine = document.getElementById('status');
  const fpsBox = document.getElementById('fps');
  const notice = document.getElementById('notice');
  const loading = document.getElementById('loading');
  const context = canvas.getContext('2d', { alpha: false });

  // What the page has shown, for whoever looks at it (the frame's number is the game's frame). Frames of changed tiles
  // that came while the picture was held wait in heldFrames.
  const heldFrames = [];
  const play = window.play = {
    shown: 0, received: 0, drawn: 0, bytes: 0, latencies: [], renderMicros: [], hold: false,
    // Pointer-to-frame times taken so far: latencies keeps only the last 1,000, this is never trimmed.
    measured: 0,
    release() { play.hold = false; heldFrames.splice(0).forEach((draw) => draw()); ack(); },
  };

  const token = new URLSearchParams(location.search).get('t');
  const socket = new WebSocket((location.protocol === 'https:' ? 'wss://' : 'ws://') + location.host + '/ws' +
    (token ? '?t=' + encodeURIComponent(token) : ''));
  socket.binaryType = 'arraybuffer';

  let number = 0;
  let closed = false;
  const pointerSentAt = new Map();

  function send(message, timed) {
    if (socket.readyState !== WebSocket.OPEN) {
      return;
    }
    message.n = ++number;
    if (timed) {
      pointerSentAt.set(message.n, performance.now());
    }
    socket.send(JSON.stringify(message));
  }

  function ack() {
    if (socket.readyState === WebSocket.OPEN) {
      socket.send('{"t":"ack","f":' + play.shown + '}');
    }
  }

  function show(text) {
    notice.textContent = text;
    notice.style.display = text ? 'flex' : 'none';
  }

  // The picture keeps its aspect and fills as much of the stage as it can.
  function fit() {
    const scale = Math.min(stage.clientWidth / canvas.width, stage.clientHeight / canvas.height);
    const width = Math.floor(canvas.width * scale);
    const height = Math.floor(canvas.height * scale);
    canvas.style.width = width + 'px';
    canvas.style.height = height + 'px';
    const left = Math.floor((stage.clientWidth - width) / 2);
    const top = Math.floor((stage.clientHeight - height) / 2);
    canvas.style.left = left + 'px';
    canvas.style.top = top + 'px';
    picture = { left, top, width, height };
    placeUnfold();
    placeFps();
  }

  // Where the picture lies in the stage, as fit last placed it.
  let picture = { left: 0, top: 0, width: canvas.width, height: canvas.height };
  const unfoldSize = 34;

  // The small control that shows the bar again, and the frames-per-second line, stay off the game's own controls and
  // off each other. The control goes in the black band beside the picture when there is one wide enough, else on the
  // picture's top edge in the gap between the counters at the top left and the buttons at the top right (at 54.5 % of
  // the picture's width).
  function placeUnfold() {
    const unfold = document.getElementById('unfold');
    const left = picture.left >= unfoldSize + 4 ? picture.left - unfoldSize - 2 : Math.floor(picture.left + (picture.width * 0.545) - (unfoldSize / 2));
    unfold.style.left = left + 'px';
  }

  // The frames-per-second line goes in a black band when one holds it: above the picture, else beside it under the
  // control; else on the picture's bottom edge at the left, below the move stick, where the game draws no control.
  function placeFps() {
    if (fpsBox.style.display !== 'block') {
      return;
    }
    const width = fpsBox.offsetWidth;
    const height = fpsBox.offsetHeight;
    const unfoldInBand = document.body.classList.contains('folded') && picture.left >= unfoldSize + 4;
    let left;
    let top;
    if (picture.top >= height + 4) {
      left = picture.left;
      top = picture.top - height - 2;
    } else if (picture.left >= width + 4) {
      left = Math.floor((picture.left - width) / 2);
      top = unfoldInBand ? unfoldSize + 8 : 4;
    } else {
      left = picture.left + 4;
      top = picture.top + picture.height - height - 4;
    }
    fpsBox.style.left = left + 'px';
    fpsBox.style.top = top + 'px';
  }

  // On a page too short for the frame with the bar (a phone held sideways), the bar folds away to a small control a
  // few seconds after it was last shown or touched, so that the game has the whole height; the control shows it again.
  const bar = document.getElementById('bar');
  const unfold = document.getElementById('unfold');
  const foldAfter = 4000;
  const barHeight = 32;
  let foldTimer = 0;

  // Whether the picture, with the bar shown, is held by the page's height rather than its width.
  function short() {
    const withBar = stage.clientHeight - (document.body.classList.contains('folded') ? barHeight : 0);
    return stage.clientWidth / canvas.width > withBar / canvas.height + 1e-6;
  }

  function setFolded(folded) {
    if (document.body.classList.contains('folded') !== folded) {
      document.body.classList.toggle('folded', folded);
      fit();
    }
  }

  function foldLater() {
    clearTimeout(foldTimer);
    foldTimer = setTimeout(() => setFolded(short()), foldAfter);
  }

  function placed() {
    if (!short()) {
      setFolded(false);
    }
    fit();
    foldLater();
  }

  unfold.addEventListener('click', () => {
    setFolded(false);
    foldLater();
  });
  bar.addEventListener('pointerdown', foldLater);
  bar.addEventListener('pointermove', foldLater);

  window.addEventListener('resize', placed);
  document.addEventListener('fullscreenchange', fit);
  fit();
  foldLater();

  // The first frame that shows the game's own loading screen (none known yet), and whether one has been drawn.
  let loadingFrom = Infinity;
  let loadingGone = false;

  function hideLoadingOnceDrawn() {
    if (!loadingGone && play.drawn > 0 && play.shown >= loadingFrom) {
      loadingGone = true;
      loading.style.display = 'none';
    }
  }

  let secondStart = performance.now();
  let secondFrames = 0;
  let secondBytes = 0;
  let fps = 0;
  let frameBytes = 0;

  function measure(inputNumber, renderMicros, bytes) {
    const now = performance.now();
    for (const [n, at] of pointerSentAt) {
      if (n > inputNumber) {
        break;
      }
      play.latencies.push(now - at);
      play.renderMicros.push(renderMicros);
      play.measured++;
      pointerSentAt.delete(n);
    }
    if (play.latencies.length > 1000) {
      play.latencies.splice(0, play.latencies.length - 1000);
      play.renderMicros.splice(0, play.renderMicros.length - 1000);
    }
    secondFrames++;
    secondBytes += bytes;
    if (now - secondStart >= 1000) {
      fps = secondFrames * 1000 / (now - secondStart);
      frameBytes = secondBytes / Math.max(1, secondFrames);
      secondStart = now;
      secondFrames = 0;
      secondBytes = 0;
    }
    if (fpsBox.style.display === 'block') {
      const last = play.latencies.length ? play.latencies[play.latencies.length - 1].toFixed(0) + ' ms' : '-';
      fpsBox.textContent = fps.toFixed(1) + ' fps · ' + (frameBytes / 1024).toFixed(0) + ' KB a frame · input to frame ' +
        last + ' · drawn in ' + (renderMicros / 1000).toFixed(1) + ' ms';
      placeFps();
    }
  }

  socket.addEventListener('open', () => {
    show('');
    send({ t: 'v', hidden: document.hidden });
  });

  socket.addEventListener('message', (event) => {
    if (typeof event.data === 'string') {
      const message = JSON.parse(event.data);
      if (message.t === 'status') {
        // The boot's progress, in the bar and also over the picture until the game's own loading screen, which
        // prints the same line, is in the picture: from the first frame drawn from then on, only in the bar.
        statusLine.textContent = message.text;
        if (typeof message.screen === 'number') {
          loadingFrom = message.screen;
        }
        if (!loadingGone) {
          loading.textContent = message.text;
          loading.style.display = message.text ? 'block' : 'none';
        }
        hideLoadingOnceDrawn();
      } else if (message.t === 'refused') {
        closed = true;
        statusLine.textContent = 'Another page is playing';
        show(message.text);
      }
      return;
    }
    const view = new DataView(event.data);
    const frame = view.getUint32(0, true) + view.getUint32(4, true) * 4294967296;
    const inputNumber = view.getInt32(8, true);
    const renderMicros = view.getInt32(12, true);
    play.received++;
    play.bytes += event.data.byteLength;
    if (view.getUint8(16) === 0x54) {
      tiles(event.data, view, frame, inputNumber, renderMicros);
      return;
    }
    const picture = new Blob([new Uint8Array(event.data, 16)]);
    createImageBitmap(picture).then((bitmap) => {
      if (play.hold || frame <= play.shown) {
        bitmap.close();
        if (!play.hold) {
          ack();
        }
        return;
      }
      if (canvas.width !== bitmap.width || canvas.height !== bitmap.height) {
        canvas.width = bitmap.width;
        canvas.height = bitmap.height;
        fit();
      }
      context.drawImage(bitmap, 0, 0);
      bitmap.close();
      play.shown = frame;
      play.drawn++;
      hideLoadingOnceDrawn();
      ack();
      measure(inputNumber, renderMicros, event.data.byteLength);
    }, () => ack());
  });

  // A frame of changed tiles builds on the one before: each is drawn in the order it came, none skipped (while the
  // picture is held they wait, and are drawn on its release).
  let applied = Promise.resolve();

  function tiles(data, view, frame, inputNumber, renderMicros) {
    const size = view.getUint16(18, true);
    const width = view.getUint16(20, true);
    const height = view.getUint16(22, true);
    const packedColumns = view.getUint16(24, true);
    const count = view.getUint16(26, true);
    const moveX = view.getInt16(28, true);
    const moveY = view.getInt16(30, true);
    const places = [];
    for (let i = 0; i < count; i++) {
      places.push(view.getUint16(32 + 2 * i, true));
    }
    const start = 32 + 2 * count;
    const decoding = count ? createImageBitmap(new Blob([new Uint8Array(data, start)])) : Promise.resolve(null);
    const draw = (bitmap) => {
      if (canvas.width !== width || canvas.height !== height) {
        canvas.width = width;
        canvas.height = height;
        fit();
      }
      // The world moved by whole pixels: the picture moves with it (a copy of the canvas onto itself, pixel for
      // pixel), and the tiles then bring what moved on its own, the interface and the edge that came into view.
      if ((moveX || moveY) && Math.abs(moveX) < width && Math.abs(moveY) < height) {
        context.imageSmoothingEnabled = false;
        context.drawImage(canvas, 0, 0, width, height, moveX, moveY, width, height);
      }
      const columns = Math.ceil(width / size);
      places.forEach((place, i) => {
        const x = (place % columns) * size;
        const y = Math.floor(place / columns) * size;
        const w = Math.min(size, width - x);
        const h = Math.min(size, height - y);
        context.drawImage(bitmap, (i % packedColumns) * size, Math.floor(i / packedColumns) * size, w, h, x, y, w, h);
      });
      if (bitmap) {
        bitmap.close();
      }
      play.shown = frame;
      play.drawn++;
      hideLoadingOnceDrawn();
      ack();
      measure(inputNumber, renderMicros, data.byteLength);
    };
    applied = applied.then(() => decoding).then((bitmap) => {
      if (play.hold) {
        heldFrames.push(() => draw(bitmap));
      } else {
        draw(bitmap);
      }
    }, () => ack());
  }

  socket.addEventListener('close', () => {
    if (!closed) {
      closed = true;
      show('The game has closed the connection. Reload the page once it runs again.');
    }
  });

  // Pointers: the mouse is one finger, every touch a finger of its own; positions are the game's screen pixels,
  // origin bottom left.
  const fingers = new Map();

  function position(event) {
    const r = canvas.getBoundingClientRect();
    const x = (event.clientX - r.left) * canvas.width / r.width;
    const y = canvas.height - (event.clientY - r.top) * canvas.height / r.height;
    return [Math.round(x * 10) / 10, Math.round(y * 10) / 10];
  }

  function pointer(event, phase) {
    const id = fingers.get(event.pointerId);
    if (id === undefined) {
      return;
    }
    const [x, y] = position(event);
    send({ t: 'p', id, ph: phase, x, y }, true);
    if (phase === 'e' || phase === 'c') {
      fingers.delete(event.pointerId);
    }
  }

  canvas.addEventListener('pointerdown', (event) => {
    if (event.pointerType === 'mouse' && event.button !== 0) {
      return;
    }
    event.preventDefault();
    canvas.focus();
    const used = new Set(fingers.values());
    let id = 0;
    while (used.has(id)) {
      id++;
    }
    if (id >= 10) {
      return;
    }
    fingers.set(event.pointerId, id);
    canvas.setPointerCapture(event.pointerId);
    pointer(event, 'b');
  });
  canvas.addEventListener('pointermove', (event) => pointer(event, 'm'));
  canvas.addEventListener('pointerup', (event) => pointer(event, 'e'));
  canvas.addEventListener('pointercancel', (event) => pointer(event, 'c'));
  canvas.addEventListener('lostpointercapture', (event) => pointer(event, 'e'));
  canvas.addEventListener('contextmenu', (event) => event.preventDefault());

  // Keys by their place on the keyboard, named as the game reads them.
  const named = {
    Escape: 'Escape', Space: 'Space', Enter: 'Return', Tab: 'Tab', Backspace: 'Backspace',
    ArrowUp: 'UpArrow', ArrowDown: 'DownArrow', ArrowLeft: 'LeftArrow', ArrowRight: 'RightArrow',
    ShiftLeft: 'LeftShift', ShiftRight: 'RightShift',
  };
  const held = new Set();

  // A digit is also its own character, and so are '-' and '.', so that text fields take them; a letter is its capital.
  function keyNames(code) {
    if (/^Key[A-Z]$/.test(code)) {
      return [code.slice(3)];
    }
    if (/^Digit[0-9]$/.test(code)) {
      return ['Alpha' + code.slice(5), code.slice(5)];
    }
    if (/^Numpad[0-9]$/.test(code)) {
      return [code.slice(6)];
    }
    if (code === 'Minus' || code === 'NumpadSubtract') {
      return ['-'];
    }
    if (code === 'Period' || code === 'NumpadDecimal') {
      return ['.'];
    }
    return named[code] ? [named[code]] : [];
  }

  window.addEventListener('keydown', (event) => {
    if (event.code === 'F3') {
      event.preventDefault();
      fpsBox.style.display = fpsBox.style.display === 'block' ? 'none' : 'block';
      placeFps();
      return;
    }
    const keys = keyNames(event.code);
    if (!keys.length || event.ctrlKey || event.metaKey || event.altKey) {
      return;
    }
    event.preventDefault();
    for (const key of keys) {
      if (!held.has(key)) {
        held.add(key);
        send({ t: 'k', k: key, d: true });
      }
    }
  });

  window.addEventListener('keyup', (event) => {
    for (const key of keyNames(event.code)) {
      if (held.delete(key)) {
        event.preventDefault();
        send({ t: 'k', k: key, d: false });
      }
    }
  });

  // A page that loses the keyboard never hears the releases: let everything go.
  window.addEventListener('blur', () => {
    for (const key of held) {
      send({ t: 'k', k: key, d: false });
    }
    held.clear();
  });

  document.addEventListener('visibilitychange', () => send({ t: 'v', hidden: document.hidden }));

  document.getElementById('full').addEventListener('click', () => {
    if (document.fullscreenElement) {
      document.exitFullscreen();
    } else if (stage.requestFullscreen) {
      stage.requestFullscreen().catch(() => {});
    }
  });
})();
